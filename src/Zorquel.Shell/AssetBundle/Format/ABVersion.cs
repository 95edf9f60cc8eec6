/// <summary>The bundles of one resource version. The fields' names are the keys of its JSON.</summary>
[Serializable]
public sealed class ABVersion
{
    /// <summary>The resource version.</summary>
    public uint version;

    /// <summary>The game version that the resources belong to.</summary>
    public string? game_ver;

    public string? commit;

    /// <summary>Carried along unchanged.</summary>
    public string? data_ver;

    public List<ABVersionData> gds = [];

    /// <summary>A new map of the entries by name. Of two with the same name, the later one counts.</summary>
    public Dictionary<string, ABVersionData> ByName()
    {
        var entries = new Dictionary<string, ABVersionData>(gds.Count);
        foreach (var entry in gds)
        {
            entries[entry._name] = entry;
        }

        return entries;
    }
}

/// <summary>One bundle of an <see cref="ABVersion"/>.</summary>
[Serializable]
public sealed class ABVersionData
{
    /// <summary>The bundle's path in lower case.</summary>
    public string _name = "";

    /// <summary>
    /// The digest of the bundle's file. Any text serves to tell versions apart; see <see cref="BundleDigest"/>.
    /// </summary>
    public string _md5 = "";

    /// <summary>The names of the bundle's direct dependencies; empty or null for none.</summary>
    public string[]? _deps;
}
