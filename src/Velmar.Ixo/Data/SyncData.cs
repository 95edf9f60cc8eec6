namespace Velmar.Ixo.Data;

/// <summary>An object that is kept up to date by merging the bodies of received messages into it.</summary>
public class SyncData
{
    /// <summary>What every delegate starts with, so a root set here serves them all.</summary>
    public static readonly SyncData Default = new();

    /// <summary>Nothing is merged while there is none.</summary>
    public object? root;

    /// <summary>The commands, in lower case, that are merged when <see cref="syncAllCmd"/> is off.</summary>
    public HashSet<string> syncCmds = ["respsync"];

    public bool syncAllCmd = true;
}
