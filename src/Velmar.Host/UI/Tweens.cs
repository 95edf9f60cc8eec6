namespace Velmar.Host;

/// <summary>Values that glide over game time, advanced once per frame after the components.</summary>
public static class Tweens
{
    private static readonly List<Tween> Running = [];

    /// <summary>
    /// Calls <paramref name="apply"/> in each later frame with a value that goes evenly from <paramref name="from"/> to exactly
    /// <paramref name="to"/>, and then <paramref name="onComplete"/> once. A tween whose callback fails is logged and dropped.
    /// A tween ends with its <paramref name="target"/>, the component it moves (a transform for its object), or without one
    /// with the component whose method <paramref name="apply"/> is: once that is destroyed, nothing more is applied and the
    /// completion is not called.
    /// </summary>
    public static void Start(
        float from,
        float to,
        float seconds,
        Action<float> apply,
        int? id = null,
        Action? onComplete = null,
        Component? target = null) =>
        Running.Add(new Tween(from, to, seconds, apply, id, onComplete, target ?? apply.Target as Component));

    /// <summary>
    /// Brings the tweens with that id to their end now, completion callbacks included. Those that the callbacks start go on.
    /// </summary>
    public static void Complete(int id)
    {
        foreach (var tween in Running.FindAll(tween => tween.Id == id))
        {
            tween.MoveTo(1);
        }
    }

    internal static void RunFrame()
    {
        for (int i = 0, count = Running.Count; i < count; i++)
        {
            Running[i].Advance();
        }

        Running.RemoveAll(static tween => tween.IsDone);
    }

    private sealed class Tween(
        float from, float to, float seconds, Action<float> apply, int? id, Action? onComplete, Component? target)
    {
        private readonly TimeSpan _start = FrameTime.Elapsed;

        public int? Id => id;

        public bool IsDone { get; private set; }

        public void Advance() => MoveTo(seconds > 0 ? (float)(FrameTime.Elapsed - _start).TotalSeconds / seconds : 1);

        public void MoveTo(float progress)
        {
            if (IsDone || target is { IsAlive: false } || target?.IsDoomed == true)
            {
                IsDone = true;
                return;
            }

            bool ends = IsDone = progress >= 1;
            try
            {
                apply(ends ? to : float.Lerp(from, to, progress));
                if (ends)
                {
                    onComplete?.Invoke();
                }
            }
            catch (Exception failure)
            {
                IsDone = true;
                Log.Exception(failure);
            }
        }
    }
}
