namespace Velmar.Host;

/// <summary>
/// How many destructions in a row led to the making of a component, and in which frame. An <c>OnDestroy</c> may make what
/// has to go in its turn, as two lazy singletons do that touch each other: this is what makes every such chain end.
/// </summary>
internal readonly struct Lineage(long frame, int generation)
{
    /// <summary>How many generations of a chain get their <c>OnDestroy</c>.</summary>
    public const int LastGeneration = 4;

    // Of what is made right now: 0 outside any OnDestroy.
    private static int _making;

    public static Lineage OfNewComponent => new(FrameTime.FrameCount, _making);

    public void RunDestruction(Component component, Action onDestroy)
    {
        int own = frame == FrameTime.FrameCount ? generation : 0;
        int outer = _making;
        _making = own + 1;
        if (own < LastGeneration)
        {
            Guarded.Run(onDestroy);
        }
        else
        {
            Log.Warning($"A {component.GetType().Name} goes without its OnDestroy: destroying it keeps making new components.");
        }

        _making = outer;
    }
}
