using System.Collections;

namespace Velmar.Host;

/// <summary>
/// An iterator that the engine resumes once per frame. It yields null to wait for the next frame, a
/// <see cref="WaitInstruction"/> (a routine is one) or a <see cref="Task"/> to wait for that, or another iterator to run
/// it to its end in place. A task that fails or is canceled fails the routine, as awaiting it would.
/// </summary>
public sealed class Routine : WaitInstruction
{
    private readonly Component _owner;
    private readonly Stack<IEnumerator> _nesting = new();
    private WaitInstruction? _awaited;
    private long _lastFrame;
    private bool _executing;

    internal Routine(Component owner, IEnumerator steps)
    {
        _owner = owner;
        _nesting.Push(steps);
    }

    /// <summary>Its place among the routines that wait.</summary>
    internal CallList<Routine>.Entry? Place { get; set; }

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Ends the routine where it waits. Its <c>finally</c> blocks run.</summary>
    public void Stop()
    {
        MainThread.Require("A routine");
        IsDone = true;
        Place?.Remove();

        // An iterator cannot be disposed from inside its own step: Resume comes back here when the step is over.
        while (!_executing && _nesting.TryPop(out var steps))
        {
            Guarded.Run(static steps => (steps as IDisposable)?.Dispose(), steps);
        }
    }

    internal void ResumeIfDue()
    {
        if (_lastFrame < FrameTime.FrameCount)
        {
            Resume();
        }
    }

    internal void Resume()
    {
        _lastFrame = FrameTime.FrameCount;
        _executing = true;
        try
        {
            IsDone |= !_owner.IsAlive;
            if (!IsDone && _awaited is not { KeepWaiting: true })
            {
                (_awaited as TaskWait)?.ThrowIfFailed();
                RunToNextWait();
            }
        }
        catch (Exception failure)
        {
            IsDone = true;
            Log.Exception(failure);
        }

        _executing = false;
        if (IsDone)
        {
            Stop();
        }
    }

    private void RunToNextWait()
    {
        while (!IsDone && _nesting.TryPeek(out var steps))
        {
            if (!steps.MoveNext())
            {
                _nesting.Pop();
            }
            else if (steps.Current is IEnumerator nested)
            {
                _nesting.Push(nested);
            }
            else
            {
                _awaited = steps.Current switch
                {
                    WaitInstruction wait => wait,
                    Task task => new TaskWait(task),
                    _ => null,
                };
                return;
            }
        }

        IsDone = true;
    }

    private sealed class TaskWait(Task task) : WaitInstruction
    {
        public override bool KeepWaiting => !task.IsCompleted;

        public void ThrowIfFailed() => task.GetAwaiter().GetResult();
    }
}
