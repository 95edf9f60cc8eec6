/*
 * Covers two ways in which game code could stall or corrupt a frame. Components and routines that
 * create their successors from inside the pass must be spread over frames or run side by side, not
 * nested or followed without end. Calls that belong to the main thread must throw on any other
 * thread and leave the scene as it was.
 */
using System.Collections;
using System.Diagnostics;

namespace Velmar.Host.Tests.Loop;

/// <summary>Game code that feeds the pass which calls it, or runs where it must not: the frame still ends, and goes on.</summary>
public sealed class PassTests
{
    [Fact]
    public void A_component_whose_first_frame_makes_its_like_starts_one_generation_a_frame() => TestHost.Run(host =>
    {
        // The counter is static and outlives a host, so it has to be reset before each use.
        Spawner.Started = 0;
        new SceneObject("e").AddComponent<Spawner>();

        host.Step(3);

        Assert.Equal(3, Spawner.Started);
    });

    [Fact]
    public void Routines_that_each_start_the_next_before_their_first_wait_run_one_after_another() => TestHost.Run(host =>
    {
        const int Tiles = 200 * 200;
        var owner = Probe.On();
        var depths = new int[Tiles];
        int ended = 0;

        owner.StartRoutine(Reveal(0));
        // One step takes all 40,000 routines past their single wait, so they must all have started
        // by then, although only the first was started from here.
        host.Step();

        Assert.Equal(Tiles, ended);
        // Nested, each routine would stand a few frames deeper than the one before. Inlining may shift one or two.
        Assert.InRange(depths[^1] - depths[1], -5, 5);

        IEnumerator Reveal(int tile)
        {
            // Tile 0 is started by the test itself, so tile 1 is the first that another routine
            // starts and the fair one to compare with the last.
            if (tile is 1 or Tiles - 1)
            {
                depths[tile] = new StackTrace().FrameCount;
            }

            if (tile + 1 < Tiles)
            {
                owner.StartRoutine(Reveal(tile + 1));
            }

            yield return null;
            ended++;
        }
    });

    [Fact]
    public void The_scene_refuses_another_thread_at_once_and_the_frames_go_on() => TestHost.Run(host =>
    {
        var list = new SceneObject("list");
        int frames = 0;
        Probe.On(parent: list).Frame = () => frames++;
        var fill = Fill();

        // WhenAny ends without throwing when the fill fails, so the failure can be examined below,
        // after more frames have run.
        host.Await(Task.WhenAny(fill));
        // The wait ran an unknown number of frames, so the count restarts for the ten that are
        // checked.
        frames = 0;
        host.Step(10);

        var failure = Assert.Throws<InvalidOperationException>(() => fill.GetAwaiter().GetResult());
        Assert.Contains("main thread", failure.Message);
        Assert.Equal(["probe", "row 0"], list.Children.Select(child => child.Name));
        Assert.Equal(10, frames);
        Assert.Empty(host.Log.Exceptions);

        async Task Fill()
        {
            new SceneObject("row 0", list);
            // Without the main thread's context the loop goes on elsewhere, so "row 0" is made on
            // the main thread and "row 1" is the first to be refused.
            await Task.Delay(5).ConfigureAwait(false);
            for (int row = 1; row < 50_000; row++)
            {
                new SceneObject($"row {row}", list);
            }
        }
    });

    [Theory]
    [InlineData("routine")]
    [InlineData("destroy")]
    [InlineData("add")]
    [InlineData("find")]
    [InlineData("tween")]
    [InlineData("complete")]
    public void What_is_the_main_threads_refuses_another(string call) => TestHost.Run(host =>
    {
        var probe = Probe.On();
        Action act = call switch
        {
            "routine" => () => probe.StartRoutine(Array.Empty<object>().GetEnumerator()),
            "destroy" => probe.Destroy,
            "add" => () => probe.SceneObject.AddComponent<Probe>(),
            "find" => () => SceneObject.Find("probe"),
            "tween" => () => Tweens.Start(0, 1, 1, _ => { }),
            _ => () => Tweens.Complete(1),
        };

        var failure = Assert.Throws<InvalidOperationException>(() => host.Await(Task.Run(act)));
        // A refused call might still have left work for the next frame, so the probe is checked
        // only after one has run.
        host.Step();

        Assert.Contains("main thread", failure.Message, StringComparison.Ordinal);
        Assert.True(probe.IsAlive);
        Assert.Single(probe.SceneObject.Components.OfType<Probe>());
    });

    private sealed class Spawner : Component
    {
        public static int Started;

        // The bound only turns a frame that never ends into a failure.
        protected override void OnFirstFrame()
        {
            if (++Started < 1000)
            {
                new SceneObject("e").AddComponent<Spawner>();
            }
        }
    }
}
