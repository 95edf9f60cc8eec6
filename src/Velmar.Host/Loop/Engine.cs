using System.Reflection;

namespace Velmar.Host;

/// <summary>The frame loop. There is one per process, and everything in it runs on its one main thread.</summary>
public static class Engine
{
    private static readonly TimeSpan HeadlessFrame = TimeSpan.FromSeconds(1.0 / 60);

    private static EngineOptions? _options;
    private static bool _started;
    private static bool _inFrame;
    private static bool _quitRequested;

    /// <summary>What the engine was started with; before the start, what the environment describes.</summary>
    public static EngineOptions Options =>
        LazyInitializer.EnsureInitialized(ref _options, static () => EngineOptions.FromEnvironment());

    /// <summary>True from the start until quitting has destroyed everything.</summary>
    public static bool IsRunning { get; private set; }

    /// <summary>
    /// Makes the calling thread the main thread and runs the methods named by <see cref="EngineStartAttribute"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The engine was started before.</exception>
    public static void Start(EngineOptions options)
    {
        if (_started)
        {
            throw new InvalidOperationException("The engine starts once per process.");
        }

        _options = options;
        _started = IsRunning = true;
        MainThread.Claim();
        FrameTime.Begin(options.Clock);

        Phase(static () =>
        {
            foreach (var start in Modules.All.SelectMany(module => module.GetCustomAttributes<EngineStartAttribute>()).ToList())
            {
                Guarded.Run(start.Invoke);
            }
        });
    }

    /// <summary>Runs one frame. A failure in a callback or a routine is logged, and the frame goes on.</summary>
    /// <exception cref="InvalidOperationException">The engine is not running, or is in the middle of a frame.</exception>
    public static void Step()
    {
        if (!IsRunning || _inFrame)
        {
            throw new InvalidOperationException(_inFrame ? "A frame is already in progress." : "The engine is not running.");
        }

        _inFrame = true;
        try
        {
            RunFrame();
        }
        finally
        {
            _inFrame = false;
        }

        if (_quitRequested)
        {
            ShutDown();
        }
    }

    /// <summary>
    /// Ends the engine, after the frame in progress if there is one: the scene's objects are destroyed, then the
    /// persistent ones, each in the order of their creation.
    /// </summary>
    public static void Quit()
    {
        if (_quitRequested || !IsRunning)
        {
            return;
        }

        _quitRequested = true;
        if (!_inFrame)
        {
            ShutDown();
        }
    }

    /// <summary>
    /// Runs <paramref name="main"/> on a loop without a window, paced at 60 Hz on the calling thread, until its task
    /// ends or the engine quits. The task's failure is rethrown. Whatever <paramref name="main"/> built stays unless
    /// it quits, so a later call carries on from there.
    /// </summary>
    public static void RunHeadless(Func<Task> main)
    {
        var callersContext = SynchronizationContext.Current;
        try
        {
            if (IsRunning)
            {
                MainThread.Claim();
            }
            else
            {
                Start(EngineOptions.FromEnvironment());
            }

            var task = main();
            var pacer = new FramePacer(Options.Clock, HeadlessFrame);
            while (IsRunning && !task.IsCompleted)
            {
                pacer.WaitForNextFrame();
                Step();
            }

            if (task.IsCompleted)
            {
                task.GetAwaiter().GetResult();
            }
        }
        finally
        {
            // The caller is the loop no longer: what was written since the last frame's end is heard now.
            Phase(() => SynchronizationContext.SetSynchronizationContext(callersContext));
        }
    }

    private static void RunFrame()
    {
        FrameTime.Advance();

        long posted = MainThread.PostedMark;
        Options.Window?.ReadInput();
        Phase(MainThread.RunPosted, posted);

        while (FrameTime.TakeFixedStep())
        {
            Phase(ComponentSchedule.RunFixedStep);
        }

        Phase(ComponentSchedule.RunFrame);
        Phase(static () =>
        {
            Tweens.RunFrame();
            RoutineSchedule.RunFrame();
        });
        Phase(Scene.RemoveDestroyed);
        Options.Window?.Draw();
    }

    private static void Phase(Action run) => Phase(static run => run(), run);

    // The log's listeners are told at the end of each phase, where the code that wrote is back in the loop.
    private static void Phase<T>(Action<T> run, T argument)
    {
        try
        {
            run(argument);
        }
        finally
        {
            Log.Tell();
        }
    }

    private static void ShutDown()
    {
        // What the listeners make on hearing the destruction goes too. One that makes something for every line that it
        // hears would keep this going, so the lines of the last round are heard only by a later write.
        Phase(Scene.RemoveEverything);
        for (int round = 1; round < Lineage.LastGeneration && Scene.Roots.Count > 0; round++)
        {
            Phase(Scene.RemoveEverything);
        }

        Scene.RemoveEverything();
        IsRunning = false;
    }
}
