namespace Velmar.Ixo.Rpc;

/// <summary>Where the game code finds its way to the server.</summary>
public static class Sender
{
    // Explicit, so that the two delegates take their "current" slots exactly when this class is first used.
    static Sender() =>
        Current = Default = new DefaultSender(new HttpDelegate(standalone: false), new MsgConnDelegate(standalone: false));

    public static DefaultSender Default { get; }

    /// <summary><see cref="Default"/>, until the game code puts in a sender of its own.</summary>
    public static ISender Current { get; set; }
}
