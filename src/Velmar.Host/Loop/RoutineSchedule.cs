using System.Collections;

namespace Velmar.Host;

/// <summary>The routines that wait, in the order in which they were started.</summary>
internal static class RoutineSchedule
{
    private static readonly List<Routine> Waiting = [];

    public static Routine Start(Component owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        Waiting.Add(routine);
        routine.Resume();
        return routine;
    }

    public static Routine Repeat(Component owner, Action call, float delay, float interval, bool unscaled)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        var due = FrameTime.Now(unscaled) + TimeSpan.FromSeconds(delay);
        return Start(owner, Calls(call, due, TimeSpan.FromSeconds(interval), unscaled));
    }

    public static void RunFrame()
    {
        for (int i = 0; i < Waiting.Count; i++)
        {
            Waiting[i].ResumeIfDue();
        }

        Waiting.RemoveAll(static routine => routine.IsDone);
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
