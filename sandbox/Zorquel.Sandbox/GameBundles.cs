using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Sandbox;

/// <summary>The sandbox game's build: what goes into which bundle.</summary>
public static class GameBundles
{
    private const string GameVersion = "1.0.0";
    private const string Commit = "sandbox";

    private static readonly string[] MetadataImages = ["Velmar.Core.dll", "Velmar.Tav.dll"];

    /// <summary>Every bundle, with the game's module as it was last built and the assets as they are now.</summary>
    public static List<BundleSource> Collect() =>
    [
        new(Launch.MetaDataBundleName, [], MetadataImages.ToDictionary(
            image => $"{Launch.MetaDataBundlePath}/{image}.bytes",
            image => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, image)))),
        Code(File.ReadAllBytes(SandboxPaths.GameModule)),
        FromFolder("Materials", "Materials"),
        FromFolder("UI/Font", "Font"),
        FromFolder("Prefabs/xRoot", "Prefabs"),
        FromFolder("UI/Home", "Home", "Materials", "UI/Font"),
    ];

    /// <summary>The bundle that the launcher loads the game's module from.</summary>
    public static BundleSource Code(byte[] module) =>
        new(Launch.DllBundleName, [], new Dictionary<string, byte[]> { [Launch.DllBundlePath] = Packer.Wrap(module) });

    /// <summary>Brings a CDN folder up to date with the bundles and returns its resource version.</summary>
    public static uint Pack(string folder, IEnumerable<BundleSource> bundles) => Packer.Pack(folder, bundles, GameVersion, Commit);

    private static BundleSource FromFolder(string name, string folder, params string[] dependencies) =>
        new(name, dependencies, BundleSource.ReadFolder(Path.Combine(SandboxPaths.GameAssets, folder), $"Assets/{folder}/"));
}
