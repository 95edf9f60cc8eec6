/*
 * Exercises the engine's loop from outside: what it logs when game code throws, where awaited work
 * resumes, how delays and scaled time advance, and how quitting tears the scene down. Tests that
 * need their own log output take an unstarted host, set the options and only then call Start,
 * while the others get a running host. Nothing moves until host.Step runs frames, so most tests
 * arrange callbacks on a Probe, step, and then compare what was recorded.
 */
using System.Collections;
using System.Text.RegularExpressions;

namespace Velmar.Host.Tests.Loop;

public sealed class EngineTests
{
    [Fact]
    public void A_callback_that_throws_is_logged_on_one_line_and_the_frame_goes_on() => TestHost.RunUnstarted(host =>
    {
        var output = new StringWriter();
        host.Options = host.Options with { LogOutput = output };
        host.Start();
        // Start may have written lines of its own, and the pattern below is anchored at both ends,
        // so only the frame's output may remain.
        output.GetStringBuilder().Clear();
        int frames = 0;
        Probe.On().Frame = () => throw new InvalidOperationException("two\nlines");
        // This second probe counts the frame only if the exception of the first did not end the
        // pass over the callbacks.
        Probe.On().Frame = () => frames++;

        host.Step();

        Assert.Equal(1, frames);
        // The pattern wants the line breaks of the message and the trace as a backslash and an n,
        // so the one real line break is the last character.
        Assert.Matches(@"\A00:00:00\.016 EXCEPTION InvalidOperationException: two\\nlines\\n +at [^\n]+\n\z", output.ToString());
    });

    [Fact]
    public void A_line_that_cannot_be_written_is_dropped_and_still_heard() => TestHost.RunUnstarted(host =>
    {
        var closed = new StringWriter();
        // A closed StringWriter throws on every write, so the line can reach host.Log only if a
        // failed write does not stop it from being told.
        closed.Close();
        host.Options = host.Options with { LogOutput = closed };
        host.Start();
        Probe.On().Frame = () => throw new InvalidOperationException("clumsy");

        host.Step();

        Assert.Equal(["InvalidOperationException: clumsy"], host.Log.Exceptions);
    });

    [Theory]
    [InlineData("a callback")]
    [InlineData("a fixed step")]
    [InlineData("a routine")]
    [InlineData("a task")]
    public void A_failure_whose_own_members_throw_is_logged_and_the_frame_goes_on(string where) => TestHost.RunUnstarted(host =>
    {
        var output = new StringWriter();
        host.Options = host.Options with { LogOutput = output };
        host.Start();
        var probe = Probe.On();
        switch (where)
        {
            case "a callback":
                probe.Frame = () => throw new TreacherousException();
                break;
            case "a fixed step":
                probe.FixedStep = () => throw new TreacherousException();
                break;
            case "a routine":
                probe.StartRoutine(Fail());
                break;
            default:
                // Nobody awaits this task, so its failure can reach the log only through Forget.
                FailLater().Forget();
                break;
        }

        int frames = 0;
        Probe.On().Frame = () => frames++;
        // The routine and the task fail only after a first wait, and one short frame may bring no
        // fixed step, since 0.1 s brings five of them. The second frame also shows that the loop
        // went on.
        host.Step(2);

        Assert.Equal(2, frames);
        // Assert.All passes on an empty list, so this line is what proves that the failure was
        // logged at all. A frame callback throws in both frames, hence no fixed count.
        Assert.NotEmpty(host.Log.Exceptions);
        Assert.All(host.Log.Exceptions, line => Assert.Equal("TreacherousException: (message unreadable: NullReferenceException)", line));
        Assert.Contains("Caused by Zorquel.Testing.TreacherousException: (message unreadable: NullReferenceException)", output.ToString());

        static IEnumerator Fail()
        {
            yield return null;
            throw new TreacherousException();
        }

        static async Task FailLater()
        {
            await Task.Yield();
            throw new TreacherousException();
        }
    });

    [Fact]
    public void Each_cause_of_an_aggregate_failure_is_logged_also_beside_one_whose_members_throw() => TestHost.RunUnstarted(host =>
    {
        var output = new StringWriter();
        host.Options = host.Options with { LogOutput = output };
        host.Start();
        Probe.On().Frame = () => throw new AggregateException(new TreacherousException(), new InvalidOperationException("second"));

        host.Step();

        // AggregateException builds its message from those of its causes, so the one that throws
        // spoils the outer message too. The second cause must still be told in the trace.
        Assert.Equal(["AggregateException: (message unreadable: NullReferenceException)"], host.Log.Exceptions);
        Assert.Contains("Caused by System.InvalidOperationException: second", output.ToString());
    });

    [Theory]
    [InlineData("chained", "9999 9998 9997 9996 9995 9994 9993 9992 9991 9990 9989 9988 9987 9986 9985 9984")]
    [InlineData("aggregated", "0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 15")]
    public void A_failure_with_thousands_of_causes_is_logged_with_the_nearest_and_how_many_were_left_out(
        string causes, string written) => TestHost.RunUnstarted(host =>
    {
        var output = new StringWriter();
        host.Options = host.Options with { LogOutput = output };
        host.Start();
        Exception failure = new InvalidOperationException("0");
        // Each turn wraps the previous exception, so 9999 ends up outermost and nearest to the
        // failure that is thrown, and 0 deepest. For "aggregated" the condition is false from the
        // start and the loop does nothing.
        for (int i = 1; i < 10_000 && causes == "chained"; i++)
        {
            failure = new InvalidOperationException($"{i}", failure);
        }

        Probe.On().Frame = () => throw (causes == "chained"
            ? new InvalidOperationException("reconnecting", failure)
            : new AggregateException(Enumerable.Range(0, 10_000).Select(i => new InvalidOperationException($"{i}"))));
        host.Step();

        var told = Regex.Matches(output.ToString(), @"Caused by System\.InvalidOperationException: (\d+)");
        // Both cases have 10,000 causes and tell 16, which leaves 9984. The chain is told from the
        // outside in, 9999 down to 9984, and the aggregate in the order of its list, 0 to 15.
        Assert.Equal(written, string.Join(' ', told.Select(cause => cause.Groups[1].Value)));
        Assert.EndsWith(@"\n(9984 more causes left out)" + Environment.NewLine, output.ToString());
    });

    [Fact]
    public void A_task_settled_on_the_main_thread_resumes_its_awaiter_before_the_call_returns() => TestHost.Run(host =>
    {
        var source = new TaskCompletionSource();
        var awaiter = Await(source.Task);

        // No frame is stepped here: the rest of Await runs inside SetResult, because the task is
        // settled on the thread that its awaiter wants to return to.
        source.SetResult();

        Assert.True(awaiter.IsCompleted);
    });

    [Fact]
    public void Work_that_ends_on_another_thread_resumes_on_the_main_thread() => TestHost.Run(host =>
    {
        var source = new TaskCompletionSource();
        var awaiter = Await(source.Task);

        var other = new Thread(source.SetResult);
        other.Start();
        // After the join the task is certainly settled, so an awaiter that is still incomplete is
        // waiting for the main thread and not for the result.
        other.Join();

        Assert.False(awaiter.IsCompleted);
        Assert.True(host.Await(awaiter));
    });

    [Fact]
    public void Delays_asked_for_on_other_threads_all_end() => TestHost.Run(host =>
    {
        // ToList makes the lazy query run inside the task, so the 80,000 delays are really asked
        // for on the eight askers' threads and compete with each other.
        var askers = Enumerable.Range(0, 8)
            .Select(_ => Task.Run(() => Enumerable.Range(0, 10_000).Select(_ => MainThread.Delay(TimeSpan.Zero)).ToList()));

        var delays = host.Await(Task.WhenAll(askers));
        host.Step(2);

        Assert.Equal(0, delays.SelectMany(asked => asked).Count(delay => !delay.IsCompleted));
    });

    /// <summary>
    /// A millisecond is 10,000 ticks and fractions are cut off towards zero: -5,000 is -0.5 ms and
    /// counts as 0, while -15,000 is -1.5 ms and counts as -1, the infinite delay. From -2 ms down
    /// it is refused. The longest finite delay is uint.MaxValue - 1 milliseconds.
    /// </summary>
    [Theory]
    [InlineData(0, "ends")]
    [InlineData(-5_000, "ends")]
    [InlineData(-10_000, "waits")]
    [InlineData(-15_000, "waits")]
    [InlineData((uint.MaxValue - 1) * TimeSpan.TicksPerMillisecond, "waits")]
    [InlineData(-20_000, "is refused")]
    [InlineData(uint.MaxValue * TimeSpan.TicksPerMillisecond, "is refused")]
    [InlineData(long.MaxValue, "is refused")]
    [InlineData(long.MinValue, "is refused")]
    public void A_delay_takes_the_times_that_a_task_delay_takes_and_an_infinite_one_never_ends(long ticks, string outcome) =>
        TestHost.Run(host =>
        {
            var time = TimeSpan.FromTicks(ticks);
            host.Step();
            if (outcome == "is refused")
            {
                // Task.Delay is asked first as the yardstick, so the row fails if the platform's
                // own limits differ from those expected here.
                Assert.Throws<ArgumentOutOfRangeException>(() => { _ = Task.Delay(time); });
                Assert.Throws<ArgumentOutOfRangeException>(() => { _ = MainThread.Delay(time); });
                return;
            }

            var delay = MainThread.Delay(time);
            host.Step(10);

            Assert.Equal(outcome == "ends", delay.IsCompleted);
        });

    [Fact]
    public void What_a_posted_action_posts_waits_for_the_next_frame() => TestHost.Run(host =>
    {
        int runs = 0;
        MainThread.Post(Again);

        host.Step(3);

        Assert.Equal(3, runs);

        void Again()
        {
            runs++;
            // Posting from inside the run must not extend it: if the queue were emptied until
            // nothing was left, the first step would never return.
            MainThread.Post(Again);
        }
    });

    /// <summary>
    /// A fixed step is 0.02 s of game time: 0.1 s brings 5, and half speed turns 0.1 s into 0.05 s,
    /// which brings 2 and leaves 0.01 s over. The 5 s frame is capped to a third of a second, which
    /// holds 16 whole steps.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1, 0.1, 5)]
    [InlineData(1f, 5, 1.0 / 3, 16)]
    [InlineData(0.5f, 0.1, 0.05, 2)]
    [InlineData(0f, 0.1, 0, 0)]
    public void Game_time_is_scaled_and_capped_and_brings_the_fixed_steps(float scale, double real, double game, int steps) =>
        TestHost.Run(host =>
        {
            int fixedSteps = 0;
            Probe.On().FixedStep = () => fixedSteps++;
            // A frame of no length leaves both clocks at zero, so the totals asserted below are
            // those of the one frame that follows.
            host.Step(TimeSpan.Zero);
            FrameTime.Scale = scale;
            var delay = MainThread.Delay(TimeSpan.FromSeconds(0.1));
            var unscaled = MainThread.UnscaledDelay(TimeSpan.FromSeconds(0.1));

            host.Step(TimeSpan.FromSeconds(real));

            Assert.Equal(game, FrameTime.GameTime, 1e-5);
            Assert.Equal(real, FrameTime.UnscaledDelta, 1e-5);
            Assert.Equal(real, FrameTime.UnscaledTime, 1e-5);
            Assert.Equal(steps, fixedSteps);
            // The scaled delay follows game time and the other real time: at half speed only 0.05
            // s of game time has passed, so the first still waits while the second has ended.
            Assert.Equal((game >= 0.1, real >= 0.1), (delay.IsCompleted, unscaled.IsCompleted));
        });

    [Fact]
    public void Quitting_finishes_the_frame_and_destroys_the_persistent_objects_last() => TestHost.Run(host =>
    {
        var seen = new List<string>();
        var service = Watch("service");
        service.SceneObject.Persistent = true;
        // Quit is called in the middle of a frame, so it may only ask for the end; the screen's
        // callback must still run before anything is destroyed.
        service.Frame = Engine.Quit;
        var screen = Watch("screen");
        screen.Frame = () => seen.Add("rest of the frame");
        Watch("child", screen.SceneObject);

        host.Step();

        // The service was made first and yet goes last, because it is persistent. Among the others
        // a parent is told before its child.
        Assert.Equal(["rest of the frame", "screen", "child", "service"], seen);
        Assert.False(Engine.IsRunning);

        Probe Watch(string name, SceneObject? parent = null)
        {
            var probe = Probe.On(name, parent);
            probe.Destroyed = () => seen.Add(name);
            return probe;
        }
    });

    [Theory]
    [InlineData("a root")]
    [InlineData("a child")]
    [InlineData("a component")]
    [InlineData("a destroyed root")]
    public void Quitting_ends_though_every_destruction_makes_something_new(string what) => TestHost.Run(host =>
    {
        List<Probe> made = [];
        var owner = new SceneObject("owner");
        Make();

        Engine.Quit();

        // At least three probes means that destruction really led to new objects more than once,
        // and at most ten that the engine gave up following them. Even the last ones made must not
        // stay alive, and a single warning names the component.
        Assert.InRange(made.Count, 3, 10);
        Assert.DoesNotContain(made, probe => probe.IsAlive);
        Assert.Contains("Probe", Assert.Single(host.Log.Warnings));

        void Make()
        {
            var probe = what == "a component" ? owner.AddComponent<Probe>() : Probe.On("new", what == "a child" ? owner : null);
            made.Add(probe);

            // The limit turns a hang into a failure.
            probe.Destroyed = made.Count < 1000 ? Make : null;
            if (what == "a destroyed root")
            {
                // Destroyed has to be set before this call, so that this destruction also makes a
                // successor.
                probe.SceneObject.Destroy();
            }
        }
    });

    [Fact]
    public void The_headless_loop_runs_frames_until_the_task_ends_and_rethrows_its_failure() => TestHost.RunUnstarted(host =>
    {
        var failure = Assert.Throws<FormatException>(() => Engine.RunHeadless(async () =>
        {
            await Task.Yield();
            await Task.Yield();
            throw new FormatException($"in frame {FrameTime.FrameCount}");
        }));

        // Each Yield resumes one frame later, so the throw falls in frame 2. Assert.Throws takes
        // the exact type, so the failure must come out unwrapped. The second run adds one frame to
        // the same count, which gives 3.
        Assert.Equal("in frame 2", failure.Message);
        Engine.RunHeadless(async () => await Task.Yield());
        Assert.Equal(3, FrameTime.FrameCount);
    });

    /// <summary>
    /// The result tells whether the code after the await ran on the main thread, which the caller
    /// can read once the task has ended.
    /// </summary>
    private static async Task<bool> Await(Task task)
    {
        await task;
        return MainThread.IsCurrent;
    }
}
