/*
 * Checks what a routine may yield and how long each kind of wait lasts, and that routines end
 * properly when they fail or lose their component. StartRoutine runs the iterator at once up to
 * its first wait, and later steps resume it. Frames supplies iterators of a known length, and
 * try/finally blocks show whether a stopped routine was cleaned up.
 */
using System.Collections;

namespace Velmar.Host.Tests.Loop;

public sealed class RoutineTests
{
    [Fact]
    public void A_routine_runs_at_once_and_then_waits_for_frames_nested_iterators_time_and_other_routines() =>
        TestHost.Run(host =>
        {
            var frames = new List<long>();
            var owner = Probe.On();
            owner.FirstFrame = () => owner.StartRoutine(Steps());

            for (int i = 0; i < 12; i++)
            {
                host.Step(TimeSpan.FromSeconds(0.25));
            }

            // From frame 1, null waits one frame, two nested nulls two, and an empty iterator
            // none, hence 4 twice. One second at 0.25 s a frame takes four, up to 8. Waiting for a
            // routine costs a frame even if that routine has already ended.
            Assert.Equal([1, 2, 4, 4, 8, 9], frames);

            IEnumerator Steps()
            {
                Func<object?>[] waits = [() => null, () => Frames(2), () => Frames(0), () => new WaitForGameTime(1)];
                foreach (var wait in waits.Append(() => owner.StartRoutine(Frames(0))))
                {
                    frames.Add(FrameTime.FrameCount);
                    yield return wait();
                }

                frames.Add(FrameTime.FrameCount);
            }
        });

    [Fact]
    public void A_routine_stops_with_its_component_and_cleans_up() => TestHost.Run(host =>
    {
        var seen = new List<string>();
        var owner = Probe.On();
        var routine = owner.StartRoutine(Steps());

        owner.Destroy();
        // Five frames are more than the three that the nested iterator waits for, so a routine
        // that was still running would have added "went on".
        host.Step(5);

        Assert.True(routine.IsDone);
        Assert.Equal(["cleaned up"], seen);

        IEnumerator Steps()
        {
            try
            {
                yield return Frames(3);
                seen.Add("went on");
            }
            finally
            {
                seen.Add("cleaned up");
            }
        }
    });

    [Fact]
    public void A_failure_in_a_nested_iterator_is_logged_and_ends_only_its_routine() => TestHost.Run(host =>
    {
        var owner = Probe.On();
        // The array's enumerator is the outer routine. Had the failure ended only the nested
        // iterator, the routine would go on with Frames(100) and not be done after one step.
        var failing = owner.StartRoutine(new object[] { Fail(), Frames(100) }.GetEnumerator());
        var other = owner.StartRoutine(Frames(2));

        host.Step();
        Assert.Equal((true, false), (failing.IsDone, other.IsDone));
        host.Step();

        Assert.True(other.IsDone);
        Assert.Equal(["FormatException: nested"], host.Log.Exceptions);

        static IEnumerator Fail()
        {
            yield return null;
            throw new FormatException("nested");
        }
    });

    [Fact]
    public void A_routine_that_yields_a_task_waits_for_it_and_fails_with_it() => TestHost.Run(host =>
    {
        var seen = new List<string>();
        var failing = new TaskCompletionSource();
        var owner = Probe.On();
        var waiting = owner.StartRoutine(Await(MainThread.Delay(TimeSpan.FromSeconds(2)), "delay"));
        var failed = owner.StartRoutine(Await(failing.Task, "failure"));

        host.StepFor(1);
        failing.SetException(new FormatException("late"));
        host.StepFor(0.9);
        // At 1.9 s the two-second delay is still pending, while the failed task has already ended
        // its routine: the code after its yield is skipped, but the finally block runs.
        Assert.Equal((false, true), (waiting.IsDone, failed.IsDone));
        host.StepFor(0.2);

        Assert.Equal(["failure cleaned up", "delay went on at 2", "delay cleaned up"], seen);
        Assert.True(waiting.IsDone);
        Assert.Equal(["FormatException: late"], host.Log.Exceptions);

        IEnumerator Await(Task task, string name)
        {
            try
            {
                yield return task;
                seen.Add($"{name} went on at {Math.Round(FrameTime.GameTime, 1)}");
            }
            finally
            {
                seen.Add($"{name} cleaned up");
            }
        }
    });

    /// <summary>
    /// Nine steps of 0.25 s reach 2.25 s. The first call is due at 0 and comes in the first frame,
    /// at 0.25; the next are due at 1 and 2, not at 1.25 and 2.25. At scale 0 only the unscaled
    /// beat goes on.
    /// </summary>
    [Theory]
    [InlineData(1f, false, new[] { 0.25f, 1, 2 })]
    [InlineData(0f, false, new[] { 0.25f })]
    [InlineData(0f, true, new[] { 0.25f, 1, 2 })]
    public void A_repeating_call_keeps_its_beat_through_failures(float scale, bool unscaled, float[] calls) => TestHost.Run(host =>
    {
        FrameTime.Scale = scale;
        var times = new List<float>();
        Probe.On().Repeat(Call, delay: 0, interval: 1, unscaled);

        for (int i = 0; i < 9; i++)
        {
            host.Step(TimeSpan.FromSeconds(0.25));
        }

        Assert.Equal(calls, times);

        void Call()
        {
            times.Add(FrameTime.UnscaledTime);
            throw new InvalidOperationException();
        }
    });

    /// <summary>
    /// Each null in the array is a wait of one frame, so a count of 0 gives an iterator that ends
    /// without waiting.
    /// </summary>
    private static IEnumerator Frames(int count) => new object?[count].GetEnumerator();
}
