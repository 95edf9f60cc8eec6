namespace Velmar.Host;

/// <summary>Values that glide over game time, advanced once per frame after the components.</summary>
public static class Tweens
{
    private static readonly CallList<Tween> Running = new();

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
        Component? target = null)
    {
        MainThread.Require("A tween");
        var tween = new Tween(from, to, seconds, apply, id, onComplete, target ?? apply.Target as Component);
        tween.Place = Running.Add(tween);
    }

    /// <summary>
    /// Brings the tweens with that id to their end now, completion callbacks included. Those that the callbacks start go on.
    /// </summary>
    public static void Complete(int id)
    {
        MainThread.Require("A tween");
        Running.Walk(tween =>
        {
            if (tween.Id == id)
            {
                tween.MoveTo(1);
            }
        });
    }

    internal static void RunFrame() => Running.Walk(static tween => tween.Advance());

    private sealed class Tween(
        float from, float to, float seconds, Action<float> apply, int? id, Action? onComplete, Component? target)
    {
        private readonly TimeSpan _start = FrameTime.Elapsed;

        public int? Id => id;

        public CallList<Tween>.Entry? Place { get; set; }

        public void Advance() => MoveTo(seconds > 0 ? (float)(FrameTime.Elapsed - _start).TotalSeconds / seconds : 1);

        /// <summary>A failure ends the tween, and reaches the caller.</summary>
        public void MoveTo(float progress)
        {
            bool ends = progress >= 1;
            bool gone = target is { IsAlive: false } || target?.IsDoomed == true;
            if (ends || gone)
            {
                Place?.Remove();
            }

            if (gone)
            {
                return;
            }

            try
            {
                apply(ends ? to : float.Lerp(from, to, progress));
            }
            catch (Exception)
            {
                Place?.Remove();
                throw;
            }

            if (ends)
            {
                onComplete?.Invoke();
            }
        }
    }
}
