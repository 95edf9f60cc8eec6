namespace Velmar.Host;

/// <summary>Something that is loaded from a bundle, or made in code to stand in for such a thing.</summary>
public abstract class Asset
{
    /// <summary>The name of its file, without the folders and without the ending that tells its kind.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>
    /// False once its bundle was unloaded together with what was loaded from it. It is then no longer drawn or played.
    /// </summary>
    public bool IsAlive { get; internal set; } = true;

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Any file of no other kind.</summary>
public sealed class TextAsset(byte[] bytes) : Asset
{
    public byte[] Bytes => bytes;
}

/// <summary>A ".ttf" file.</summary>
public sealed class Font(byte[] bytes) : Asset
{
    public byte[] Bytes => bytes;
}

/// <summary>An ".ogg" file.</summary>
public sealed class AudioClip(byte[] bytes) : Asset
{
    public byte[] Bytes => bytes;
}
