using System.Collections;
using System.Runtime.CompilerServices;
using Velmar.Host;

/// <summary>A wait in game time, which stands still while the time scale is 0. Await it, or yield it from a routine.</summary>
/// <param name="millionSeconds">The length of the wait in milliseconds.</param>
public sealed class VSDKSleep(float millionSeconds) : WaitInstruction
{
    private readonly float waitTime = millionSeconds / 1000;
    private readonly float startTime = FrameTime.GameTime;

    public bool keepWaiting => FrameTime.GameTime < startTime + waitTime;

    public override bool KeepWaiting => keepWaiting;

    public WaitForSecondsAwaiter GetAwaiter() => new(this);

    public sealed class WaitForSecondsAwaiter(VSDKSleep waitForSeconds) : INotifyCompletion
    {
        public bool IsCompleted => !waitForSeconds.keepWaiting;

        public void GetResult()
        {
        }

        public void OnCompleted(Action? continuation) => RoutineRunner.Instance.StartRoutine(WaitRoutine(continuation));

        public IEnumerator WaitRoutine(Action? continuation)
        {
            yield return waitForSeconds;
            continuation?.Invoke();
        }
    }
}
