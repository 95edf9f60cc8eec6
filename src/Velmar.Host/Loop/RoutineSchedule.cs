using System.Collections;

namespace Velmar.Host;

/// <summary>The routines that wait, in the order in which they were started.</summary>
internal static class RoutineSchedule
{
    private static readonly CallList<Routine> Waiting = new();

    // Routines started by a routine's step, which run up to their first wait once that step is over instead of inside it.
    private static readonly CallList<Routine> Starting = new();
    private static bool _stepping;

    public static Routine Start(Component owner, IEnumerator steps)
    {
        MainThread.Require("A routine");
        var routine = new Routine(owner, steps);
        routine.Place = Waiting.Add(routine);
        if (_stepping)
        {
            Starting.Add(routine);
        }
        else
        {
            Step(routine, first: true);
        }

        return routine;
    }

    public static Routine Repeat(Component owner, Action call, float delay, float interval, bool unscaled)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        var due = FrameTime.Now(unscaled) + TimeSpan.FromSeconds(delay);
        return Start(owner, Calls(call, due, TimeSpan.FromSeconds(interval), unscaled));
    }

    public static void RunFrame() => Waiting.Walk(static routine => Step(routine, first: false));

    // Then the routines that the step started: a flood of routines that each start the next before their first wait runs
    // them one after another, and not nested on the stack.
    private static void Step(Routine routine, bool first)
    {
        Stepping(routine, first);
        while (Starting.Count > 0)
        {
            Starting.Drain(static started => Stepping(started, first: true));
        }
    }

    private static void Stepping(Routine routine, bool first)
    {
        _stepping = true;
        try
        {
            if (first)
            {
                routine.Resume();
            }
            else
            {
                routine.ResumeIfDue();
            }
        }
        finally
        {
            _stepping = false;
        }
    }

    private static IEnumerator Calls(Action call, TimeSpan due, TimeSpan interval, bool unscaled)
    {
        while (true)
        {
            yield return null;
            if (due <= FrameTime.Now(unscaled))
            {
                // Calls that a long frame skipped are dropped, not made in a burst.
                due += interval * (Math.Floor((FrameTime.Now(unscaled) - due) / interval) + 1);
                Guarded.Run(call);
            }
        }
    }
}
