namespace Zorquel.Sandbox.Server.Cdn;

/// <summary>What goes into one bundle.</summary>
/// <param name="Name">The bundle's name. The packer turns it, and those of the dependencies, to lower case.</param>
/// <param name="Dependencies">The bundles that it needs directly.</param>
/// <param name="Files">The bytes of its assets, by asset path.</param>
public sealed record BundleSource(string Name, IReadOnlyList<string> Dependencies, IReadOnlyDictionary<string, byte[]> Files)
{
    /// <summary>Every file below the folder, under its relative path with <paramref name="pathPrefix"/> in front.</summary>
    public static Dictionary<string, byte[]> ReadFolder(string folder, string pathPrefix = "") =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(
            file => pathPrefix + Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/'),
            File.ReadAllBytes);
}
