/*
 * Checks what Updater does within a frame of the host: the order of its hook lists, the queue
 * filled by RunInMainThread, the threads it accepts and how failures are contained. It also covers
 * the objects that carry the updater and the routines. Each test runs inside TestHost, adds
 * actions that record themselves and moves on with Step; the assertions then read what ran.
 */
using System.Collections;
using Velmar.Common;
using Velmar.Host;

namespace Velmar.Core.Tests.Common;

public sealed class UpdaterTests
{
    [Fact]
    public void A_frame_runs_its_phases_in_order() => TestHost.RunUnstarted(host =>
    {
        var seen = new List<string>();
        host.Options = host.Options with { Window = new WatchedWindow(seen) };
        host.Start();
        var probe = Probe.On();
        probe.Frame = () => seen.Add("component");
        probe.FixedStep = () => seen.Add("fixed");
        var hub = Updater.Instance;
        hub.OnPreUpdate.Add(() => seen.Add("pre"));
        hub.OnPostUpdate.Add(() => seen.Add("post"));
        hub.OnPreFixedUpdate.Add(() => seen.Add("pre-fixed"));
        hub.OnPostFixedUpdate.Add(() => seen.Add("post-fixed"));
        host.Step(TimeSpan.Zero);
        // Drops what the first step recorded, so that the list below is one frame alone.
        seen.Clear();

        // The requests are made in another order than they run in: the destruction comes first
        // here but takes effect only after the routine, just before drawing.
        var doomed = Probe.On();
        doomed.Destroyed = () => seen.Add("destroyed");
        doomed.SceneObject.Destroy();
        RoutineUtil.Do(NextFrame());
        hub.RunInMainThread(() => seen.Add("queued"));
        Probe.On().FirstFrame = () => seen.Add("first frame");
        Continuation().Forget();
        // These 20 ms bring one fixed step, so the fixed hooks appear once.
        host.Step(TimeSpan.FromMilliseconds(20));

        Assert.Equal(
            [
                "input", "task", "pre-fixed", "fixed", "post-fixed", "first frame", "pre", "component", "post", "queued",
                "routine", "destroyed", "drawn",
            ],
            seen);

        IEnumerator NextFrame()
        {
            yield return null;
            seen.Add("routine");
        }

        async Task Continuation()
        {
            await Task.Yield();
            seen.Add("task");
        }
    });

    [Fact]
    public void Actions_queued_from_several_threads_all_run_once_on_the_main_thread() => TestHost.Run(host =>
    {
        const int Threads = 8, Each = 2000;
        int[] runs = new int[Threads * Each];
        var producers = Enumerable.Range(0, Threads).Select(thread => Task.Run(() =>
        {
            foreach (int slot in Enumerable.Range(thread * Each, Each))
            {
                // A slot ends at 1 only if its action ran once and on the main thread; a second
                // run gives 2, a wrong thread adds 100.
                Updater.Instance.RunInMainThread(() => runs[slot] += MainThread.IsCurrent ? 1 : 100);
            }
        }));

        host.Await(Task.WhenAll(producers));
        host.Step();

        Assert.All(runs, count => Assert.Equal(1, count));
        // With the known object renamed, a second one made by the racing threads would still be
        // found under the old name.
        SceneObject.Find("updater")!.Name = "the only updater";
        Assert.Null(SceneObject.Find("updater"));
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_action_queued_while_the_queue_drains_runs_in_the_next_frame(bool fromAnotherThread) => TestHost.Run(host =>
    {
        var hub = Updater.Instance;
        var ready = new TaskCompletionSource();
        int polls = 0;
        hub.RunInMainThread(Poll);

        // One poll a frame makes three. Once ready is set, the fourth poll queues nothing, so the
        // last step adds none.
        host.Step(3);
        Assert.Equal(3, polls);
        ready.SetResult();
        host.Step(2);
        Assert.Equal(4, polls);

        void Poll()
        {
            // The bound only keeps a drain that never ends from hanging the run.
            if (++polls < 100 && !ready.Task.IsCompleted)
            {
                if (fromAnotherThread)
                {
                    // Waiting here makes sure that the other thread queues while this drain is
                    // still running.
                    Task.Run(() => hub.RunInMainThread(Poll)).Wait();
                }
                else
                {
                    hub.RunInMainThread(Poll);
                }
            }
        }
    });

    [Theory]
    [InlineData("pre")]
    [InlineData("post")]
    public void A_hook_that_fails_every_frame_costs_only_itself(string list) => TestHost.Run(host =>
    {
        var seen = new List<string>();
        var hub = Updater.Instance;
        string? data = null;
        var hooks = list == "pre" ? hub.OnPreUpdate : hub.OnPostUpdate;
        hooks.Add(() => _ = data!.ToString(), priority: 1);
        hooks.Add(() => seen.Add("hook after"));
        // The hooks and the queue must run even with time scaled to zero.
        FrameTime.Scale = 0;
        hub.RunInMainThread(() => throw new InvalidOperationException("queued"));
        hub.RunInMainThread(() => hub.RunInMainThread(() => seen.Add("queued later")));

        host.Step(2);

        Assert.Equal(["hook after", "hook after", "queued later"], seen);
        // The first frame logs the hook and the queued action, the second only the hook.
        string[] failures = ["NullReferenceException", "InvalidOperationException", "NullReferenceException"];
        Assert.Equal(failures, host.Log.Exceptions.Select(line => line.Split(':')[0]));
    });

    [Fact]
    public void The_lists_of_the_hub_refuse_another_thread_and_the_frames_go_on() => TestHost.Run(host =>
    {
        var hub = Updater.Instance;
        int frames = 0;
        hub.OnPostUpdate.Add(() => frames++);

        var failure = Assert.Throws<InvalidOperationException>(() =>
            host.Await(Task.Run(() => hub.OnPostUpdate.Add(() => frames += 1000))));
        // Awaiting may have run frames of its own, so the count starts again. Had the refused
        // action been added, the count would exceed 1000.
        frames = 0;
        host.Step(2);

        Assert.Contains("main thread", failure.Message);
        Assert.Equal(2, frames);
    });

    [Fact]
    public void A_bare_updater_object_is_taken_over_and_raises_the_destroy_lists_at_the_end() => TestHost.Run(host =>
    {
        var seen = new List<string>();
        // Made before the first use of Instance, which must adopt this object and make it
        // persistent.
        var found = new SceneObject("updater");
        Updater.Instance.OnPreUpdate.Add(() => seen.Add("frame"));
        Updater.Instance.OnPostDestroy.Add(() => seen.Add("post-destroy"));
        Updater.Instance.OnPreDestroy.Add(() => seen.Add("pre-destroy"));

        host.Step();
        Assert.True(found.Persistent);
        Engine.Quit();

        Assert.Equal(["frame", "pre-destroy", "post-destroy"], seen);
    });

    [Fact]
    public void Routines_get_a_new_host_after_the_old_one_was_destroyed() => TestHost.Run(host =>
    {
        RoutineUtil.Do(Array.Empty<object>().GetEnumerator());
        SceneObject.Find("__async__")!.Destroy();
        // Destruction takes effect within a step, so the old host is gone only after this.
        host.Step();

        // Its single null makes the routine wait a frame, so it cannot be done yet.
        var routine = RoutineUtil.Do(new object?[] { null }.GetEnumerator());

        Assert.False(routine.IsDone);
        Assert.True(SceneObject.Find("__async__")!.Persistent);
    });

    private sealed class WatchedWindow(List<string> seen) : IWindow
    {
        public void ReadInput() => seen.Add("input");

        public void Draw() => seen.Add("drawn");
    }
}
