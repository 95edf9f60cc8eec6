using System.Collections;
using Velmar.Host;

// Browser mode: the manifest comes from the web, and its bundles carry their digest in their names.
public sealed partial class ABManager
{
    /// <summary>The version file's name.</summary>
    public const string manifest = ResMgr.verFile;

    /// <summary>A separator and 32 hex digits.</summary>
    private const int DigestEndingLength = 33;

    /// <summary>From the names that game code uses to those in the manifest. Empty in app mode.</summary>
    private readonly Dictionary<string, string> m_names = [];

    private IEnumerator LoadManifest()
    {
        if (!m_h5mode)
        {
            Log.Info("app mode not need load manifest");
            yield break;
        }

        string query = string.IsNullOrEmpty(m_ver) ? "" : $"?v={m_ver}";
        using var request = RemoteVersionFile.Get(m_downloadPathUrl + manifest + query).Send();
        yield return request;
        if (!RemoteVersionFile.TryRead(request, out var record, out string? error))
        {
            Log.Error($"get ab ERROR : {error}");
            yield break;
        }

        TakeManifest(record.ByName());
        foreach (var entry in record.gds.Where(entry => entry._name.Length >= DigestEndingLength))
        {
            m_names[entry._name[..^DigestEndingLength]] = entry._name;
        }
    }
}
