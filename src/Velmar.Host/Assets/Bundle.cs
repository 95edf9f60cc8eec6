using System.Text.Json;

namespace Velmar.Host;

/// <summary>
/// A zip of assets, held in memory while it is open. An asset's path is its entry's name, in any case; the path's ending
/// tells its kind. An asset may name another by path, in its own bundle or in any that is open.
/// </summary>
public sealed class Bundle
{
    /// <summary>The error of a load for which there was no room. The bundle itself may be sound.</summary>
    public const string OutOfMemory = "not enough memory";

    private static readonly List<Bundle> Open = [];

    private readonly OrderedDictionary<string, byte[]> _files;
    private readonly Dictionary<(int File, Type Type), Asset?> _loaded = [];

    private Bundle(OrderedDictionary<string, byte[]> files)
    {
        _files = files;
        Open.Add(this);
    }

    /// <summary>False once it is unloaded; it then hands out nothing more.</summary>
    public bool IsOpen => Open.Contains(this);

    /// <summary>Reads a bundle off the main thread. A missing or damaged file yields no bundle.</summary>
    public static Loading<Bundle> OpenAsync(string path)
    {
        var loading = new Loading<Bundle>();
        Unpack(loading, () => File.OpenRead(path));
        return loading;
    }

    /// <summary>
    /// Sends the request and reads its answer as a bundle. A failed request or a damaged answer yields no bundle.
    /// </summary>
    public static Loading<Bundle> OpenAsync(WebRequest request)
    {
        var loading = new Loading<Bundle>(request);
        Download().Forget();
        return loading;

        async Task Download()
        {
            await request.Send().Completion;
            Unpack(loading, () => new MemoryStream(request.Data));
        }
    }

    /// <summary>Opens a plain folder as a bundle, at once: for the content that is built into the program.</summary>
    public static Bundle FromFolder(string folder) => new(BundleArchive.ReadFolder(folder));

    /// <summary>
    /// The asset at that path, the same object each time. Null when there is none of that type, and after an error line
    /// when its file is malformed.
    /// </summary>
    public T? Load<T>(string path) where T : Asset => IsOpen ? (T?)LoadOwn(path, typeof(T)) : null;

    /// <summary>
    /// As <see cref="Load{T}"/>, for callers that poll. The bytes are in memory already, so the wait is over at once.
    /// </summary>
    public Loading<Asset> LoadAsync(string path, Type type)
    {
        var loading = new Loading<Asset>();
        loading.Finish(IsOpen ? LoadOwn(path, type) : null);
        return loading;
    }

    /// <summary>Every asset of that type, in the bundle's order.</summary>
    public T[] LoadAll<T>() where T : Asset => [.. _files.Keys.Select(Load<T>).OfType<T>()];

    /// <summary>Closes the bundle. What was loaded from it stays usable unless <paramref name="withAssets"/> is set.</summary>
    public void Unload(bool withAssets)
    {
        Open.Remove(this);
        if (withAssets)
        {
            foreach (var asset in _loaded.Values)
            {
                asset?.IsAlive = false;
            }

            _loaded.Clear();
            _files.Clear();
        }
    }

    /// <summary>The scene with that name or path, from the bundle that was opened last among those that have one.</summary>
    internal static SceneTemplate? FindOpenScene(string name) =>
        Enumerable.Reverse(Open).Select(bundle => bundle.FindScene(name)).FirstOrDefault(scene => scene is not null);

    /// <summary>This bundle's scene with that name or path; none once the bundle is closed.</summary>
    internal SceneTemplate? FindScene(string name) =>
        Load<SceneTemplate>(name) ?? Array.Find(LoadAll<SceneTemplate>(), scene => scene.Name == name);

    /// <summary>Follows a reference that one of this bundle's assets holds. That works for as long as the asset lives.</summary>
    internal Asset? Resolve(string path, Type type) =>
        (_files.ContainsKey(path) ? this : Open.FindLast(bundle => bundle._files.ContainsKey(path)))?.LoadOwn(path, type);

    private static void Unpack(Loading<Bundle> loading, Func<Stream> open) => Task.Run(() =>
    {
        try
        {
            Deliver(loading, BundleArchive.TryReadZip(open), error: null);
        }
        catch (OutOfMemoryException)
        {
            Deliver(loading, files: null, OutOfMemory);
        }
    });

    private static void Deliver(Loading<Bundle> loading, OrderedDictionary<string, byte[]>? files, string? error) =>
        MainThread.Post(() =>
        {
            if (!loading.IsDone)
            {
                loading.Finish(files is null ? null : new Bundle(files), error);
            }
        });

    private Asset? LoadOwn(string path, Type type)
    {
        if (!_files.TryGetValue(path, out byte[]? bytes, out int index) || AssetKind.For(path, type) is not { } kind)
        {
            return null;
        }

        if (!_loaded.TryGetValue((index, kind.Type), out var asset))
        {
            _loaded[(index, kind.Type)] = asset = Make(kind, new AssetFile(this, _files.GetAt(index).Key, bytes));
        }

        return asset;
    }

    private static Asset? Make(AssetKind kind, AssetFile file)
    {
        try
        {
            var asset = kind.Make(file);
            asset.Name = kind.NameOf(file.Path);
            return asset;
        }
        catch (Exception failure) when (failure is InvalidDataException or JsonException or InvalidOperationException)
        {
            file.LogError(failure.Message);
            return null;
        }
    }
}
