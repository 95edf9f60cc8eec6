using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>The folder "Content" beside the program, as a bundle that stays open, with its pictures on their way to being decoded.</summary>
internal sealed record BuiltInContent(Bundle Bundle, FontFace Font, PictureCache Pictures)
{
    private const string FontPath = "Fonts/WenQuanYiMicroHei.ttf";

    public OverlayArt OverlayArt => new(Bundle, new Typeface(Font, Font));

    /// <summary>Any thread may call this, provided that the engine has not started.</summary>
    public static BuiltInContent Load(string firstScene)
    {
        var bundle = Bundle.FromFolder(Path.Combine(AppContext.BaseDirectory, "Content"));
        var pictures = new PictureCache();
        foreach (var texture in bundle.LoadAll<Texture>())
        {
            pictures.Prepare(texture);
        }

        bundle.Load<SceneTemplate>(firstScene);
        var font = bundle.Load<Font>(FontPath) is { } file ? FontFace.TryRead(file.Bytes) : null;
        return new BuiltInContent(bundle, font ?? throw new InvalidDataException($"Content/{FontPath} is missing or damaged."), pictures);
    }
}
