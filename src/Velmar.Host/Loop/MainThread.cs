using System.Collections.Concurrent;

namespace Velmar.Host;

/// <summary>The way onto the main thread, for other threads and for tasks.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Posted = new();
    private static readonly List<(TimeSpan Due, bool Unscaled, TaskCompletionSource Source)> Delays = [];
    private static readonly Context TaskContext = new();
    private static readonly Task Never = new TaskCompletionSource().Task;
    private static volatile Thread? _thread;

    public static bool IsCurrent => Thread.CurrentThread == _thread;

    internal static int PostedCount => Posted.Count;

    /// <summary>Runs the action early in the next frame, after those posted before it. Any thread may call this.</summary>
    public static void Post(Action action) => Posted.Enqueue(action);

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
    /// Runs the oldest posted actions and ends the delays that are due. What these add waits for the next frame.
    /// </summary>
    internal static void RunPosted(int count)
    {
        int delays = Delays.Count;
        while (count-- > 0 && Posted.TryDequeue(out var action))
        {
            Guarded.Run(action);
        }

        for (int i = 0; i < delays; i++)
        {
            if (Delays[i] is var (due, unscaled, source) && due <= FrameTime.Now(unscaled))
            {
                Delays.RemoveAt(i--);
                delays--;
                source.SetResult();
            }
        }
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
