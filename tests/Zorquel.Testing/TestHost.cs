using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Velmar.Host;

namespace Zorquel.Testing;

/// <summary>An engine for one test: fresh static state, a virtual clock, folders of its own and a captured log.</summary>
public sealed class TestHost
{
    public static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 60);

    // Only a test that is failing anyway waits this long.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private TestHost(string folder)
    {
        Folder = folder;
        Options = new EngineOptions
        {
            Clock = Clock,
            DataPath = Path.Combine(folder, "data"),
            PackagedAssetsPath = Path.Combine(folder, "packaged"),
            LogOutput = TextWriter.Null,
        };
    }

    /// <summary>A temporary folder that holds the data and the packaged assets, and goes when the test ends.</summary>
    public string Folder { get; }

    public VirtualClock Clock { get; } = new();

    public CapturedLog Log { get; } = new();

    /// <summary>What <see cref="Start"/> starts the engine with.</summary>
    public EngineOptions Options { get; set; }

    /// <summary>
    /// Runs the test in a fresh load context, with the engine started. What the lambda captures is copied in, so keep
    /// that to plain data such as a theory's arguments.
    /// </summary>
    public static void Run(Action<TestHost> test) => Isolate(test, start: true);

    /// <summary>As <see cref="Run"/>, but the test changes <see cref="Options"/> and calls <see cref="Start"/> itself.</summary>
    public static void RunUnstarted(Action<TestHost> test) => Isolate(test, start: false);

    public void Start() => Engine.Start(Options);

    /// <summary>Runs frames of a sixtieth of a second.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(Frame);
        }
    }

    /// <summary>Runs one frame of the given length.</summary>
    public void Step(TimeSpan length)
    {
        Clock.Advance(length);
        Engine.Step();
    }

    /// <summary>Runs frames, without waiting for anything, until that much virtual time has passed.</summary>
    public void StepFor(double seconds) => Step((int)Math.Ceiling(seconds / Frame.TotalSeconds));

    /// <summary>Runs frames while the clock stands still: the way to wait for a real socket or file with no deadline passing.</summary>
    public void WaitUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        Until(condition, what, () => TimeSpan.Zero);

    /// <summary>Runs frames with the clock going, except while a web request with a time-out waits for its real answer.</summary>
    public void StepUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        Until(condition, what, () => Clock.HasTimers ? TimeSpan.Zero : Frame);

    /// <summary>Waits for the task as <see cref="WaitUntil"/> does, and rethrows its failure.</summary>
    public void Await(Task task, [CallerArgumentExpression(nameof(task))] string what = "")
    {
        WaitUntil(() => task.IsCompleted, what);
        task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="Await(Task, string)"/>
    public T Await<T>(Task<T> task, [CallerArgumentExpression(nameof(task))] string what = "")
    {
        Await((Task)task, what);
        return task.Result;
    }

    private static void Isolate(Action<TestHost> test, bool start)
    {
        var context = new FreshContext();
        var enter = context.Translate(new Action<MethodInfo, object?, bool>(Enter).Method);
        object?[] arguments = [context.Translate(test.Method), context.Copy(test.Target), start];

        // The engine claims its thread and that thread's synchronisation context, so it gets one of its own.
        Task.Factory.StartNew(
            () => enter.Invoke(null, BindingFlags.DoNotWrapExceptions, null, arguments, null),
            CancellationToken.None,
            TaskCreationOptions.LongRunning | TaskCreationOptions.HideScheduler,
            TaskScheduler.Default).GetAwaiter().GetResult();
    }

    private static void Enter(MethodInfo test, object? target, bool start)
    {
        using var folder = new TempFolder();
        var host = new TestHost(folder.Path);
        try
        {
            if (start)
            {
                host.Start();
            }

            test.CreateDelegate<Action<TestHost>>(target)(host);
        }
        finally
        {
            Engine.Quit();
        }
    }

    private void Until(Func<bool> condition, string what, Func<TimeSpan> frameLength)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > Patience)
            {
                throw new TimeoutException($"Never came true: {what}\nThe log's end:\n{string.Join('\n', Log.Lines.TakeLast(40))}");
            }

            // Gives the threads that do the real work a turn.
            Thread.Sleep(1);
            Step(frameLength());
        }
    }
}
