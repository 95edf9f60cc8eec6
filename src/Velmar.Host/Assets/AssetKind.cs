namespace Velmar.Host;

/// <summary>One way to make an asset of a file: the ending that the file must have, and the type that comes of it.</summary>
internal sealed record AssetKind(string Ending, Type Type, Func<AssetFile, Asset> Make)
{
    private static readonly AssetKind[] Known =
    [
        new(".png", typeof(Texture), file => new Texture(file.Bytes)),
        new(".png", typeof(Sprite), MakeSprite),
        new(".ttf", typeof(Font), file => new Font(file.Bytes)),
        new(".ogg", typeof(AudioClip), file => new AudioClip(file.Bytes)),
        new(".material.json", typeof(Material), MakeMaterial),
        new(".template.json", typeof(Template), file => new Template(file)),
        new(".scene.json", typeof(SceneTemplate), file => new SceneTemplate(file)),
    ];

    /// <summary>How the file becomes a <paramref name="wanted"/>, or null when it is not of that kind.</summary>
    public static AssetKind? For(string path, Type wanted)
    {
        var kinds = Array.FindAll(Known, kind => path.EndsWith(kind.Ending, StringComparison.OrdinalIgnoreCase));
        if (kinds.Length == 0)
        {
            kinds = [new(Path.GetExtension(path), typeof(TextAsset), file => new TextAsset(file.Bytes))];
        }

        return Array.Find(kinds, kind => kind.Type.IsAssignableTo(wanted));
    }

    public string NameOf(string path) => Path.GetFileName(path)[..^Ending.Length];

    private static Sprite MakeSprite(AssetFile file) => file.Bundle.Resolve(file.Path, typeof(Texture)) is Texture picture
        ? new Sprite(picture)
        : throw new InvalidDataException("The sprite has no picture.");

    private static Material MakeMaterial(AssetFile file) =>
        (Material)new FieldReader(file, []).Fill(new Material(), file.ParseJson());
}
