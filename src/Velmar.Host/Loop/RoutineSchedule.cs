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

    public static Routine Repeat(Component owner, Action call, float delay, float interval)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        return Start(owner, Calls(call, FrameTime.Elapsed + TimeSpan.FromSeconds(delay), TimeSpan.FromSeconds(interval)));
    }

    public static void RunFrame()
    {
        for (int i = 0; i < Waiting.Count; i++)
        {
            Waiting[i].ResumeIfDue();
        }

        Waiting.RemoveAll(static routine => routine.IsDone);
    }

    private static IEnumerator Calls(Action call, TimeSpan due, TimeSpan interval)
    {
        while (true)
        {
            yield return null;
            if (due <= FrameTime.Elapsed)
            {
                // Calls that a long frame skipped are dropped, not made in a burst.
                due += interval * (Math.Floor((FrameTime.Elapsed - due) / interval) + 1);
                Guarded.Run(call);
            }
        }
    }
}
