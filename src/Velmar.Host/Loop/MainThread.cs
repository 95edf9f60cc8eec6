namespace Velmar.Host;

/// <summary>The way onto the main thread, for other threads and for tasks.</summary>
public static class MainThread
{
    private static readonly CallList<Action> Posted = new(shared: true);
    private static readonly CallList<(TimeSpan Due, bool Unscaled, TaskCompletionSource Source)> Delays = new();
    private static readonly Context TaskContext = new();
    private static readonly Task Never = new TaskCompletionSource().Task;
    private static volatile Thread? _thread;

    public static bool IsCurrent => Thread.CurrentThread == _thread;

    /// <summary>Stands for the actions posted so far.</summary>
    internal static long PostedMark => Posted.Mark;

    /// <summary>Runs the action early in the next frame, after those posted before it. Any thread may call this.</summary>
    public static void Post(Action action) => Posted.Add(action);

    /// <summary>
    /// Completes early in the first later frame by which that much game time has passed. For a caller on another thread,
    /// the time counts from the next frame. An infinite time, as <see cref="Task.Delay(TimeSpan)"/> takes it, never ends.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The time is one that <see cref="Task.Delay(TimeSpan)"/> refuses.</exception>
    public static Task Delay(TimeSpan gameTime) => Delay(gameTime, unscaled: false);

    /// <summary>As <see cref="Delay(TimeSpan)"/>, in real time, which goes on while the game is paused.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The time is one that <see cref="Task.Delay(TimeSpan)"/> refuses.</exception>
    public static Task UnscaledDelay(TimeSpan time) => Delay(time, unscaled: true);

    private static Task Delay(TimeSpan time, bool unscaled)
    {
        // The rule of Task.Delay, which counts whole milliseconds and takes -1 for infinite.
        long milliseconds = (long)time.TotalMilliseconds;
        ArgumentOutOfRangeException.ThrowIfLessThan(milliseconds, -1, nameof(time));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(milliseconds, uint.MaxValue - 1L, nameof(time));
        if (milliseconds == -1)
        {
            return Never;
        }

        var source = new TaskCompletionSource();
        if (IsCurrent)
        {
            Begin();
        }
        else
        {
            Post(Begin);
        }

        return source.Task;

        void Begin() => Delays.Add((FrameTime.Now(unscaled) + time, unscaled, source));
    }

    /// <summary>Lets a task run unawaited. Its failure is logged as an exception line.</summary>
    public static async void Forget(this Task task)
    {
        try
        {
            await task;
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }

    /// <summary>
    /// Makes the calling thread the main thread, between frames. The one that was must leave the engine alone from then on.
    /// </summary>
    public static void Claim()
    {
        _thread = Thread.CurrentThread;
        SynchronizationContext.SetSynchronizationContext(TaskContext);
    }

    /// <summary>
    /// Fails with a line that says so when another thread calls what is the main thread's while the engine runs.
    /// </summary>
    /// <exception cref="InvalidOperationException">This is another thread.</exception>
    internal static void Require(string what)
    {
        if (Engine.IsRunning && !IsCurrent)
        {
            throw new InvalidOperationException(
                $"{what} belongs to the main thread, and this is another: hand the work over with MainThread.Post.");
        }
    }

    /// <summary>
    /// Runs the actions posted up to the mark and ends the delays that are due. What these add waits for the next frame.
    /// </summary>
    internal static void RunPosted(long mark)
    {
        long delays = Delays.Mark;
        Posted.Drain(static action => action(), mark);
        Delays.Walk(
            static (delay, entry) =>
            {
                if (delay.Due <= FrameTime.Now(delay.Unscaled))
                {
                    entry.Remove();
                    delay.Source.SetResult();
                }
            },
            delays);
    }

    private sealed class Context : SynchronizationContext
    {
        public override void Post(SendOrPostCallback callback, object? state) => MainThread.Post(() => callback(state));

        public override void Send(SendOrPostCallback callback, object? state)
        {
            if (!IsCurrent)
            {
                throw new NotSupportedException("No thread may wait for the main thread: post the work instead.");
            }

            callback(state);
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
