using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>The folder "Content" beside the program, as a bundle that stays open.</summary>
internal sealed record BuiltInContent(Bundle Bundle, FontFace Font)
{
    private const string FontPath = "Fonts/WenQuanYiMicroHei.ttf";

    public PictureCache Pictures { get; } = new();

    public OverlayArt OverlayArt => new(Bundle, new Typeface(Font, Font));

    public static BuiltInContent Load()
    {
        var bundle = Bundle.FromFolder(Path.Combine(AppContext.BaseDirectory, "Content"));
        var font = bundle.Load<Font>(FontPath) is { } file ? FontFace.TryRead(file.Bytes) : null;
        return new BuiltInContent(bundle, font ?? throw new InvalidDataException($"Content/{FontPath} is missing or damaged."));
    }

    /// <summary>Starts decoding every picture on other threads, ahead of its first use.</summary>
    public void DecodePictures()
    {
        foreach (var texture in Bundle.LoadAll<Texture>())
        {
            Pictures.Prepare(texture);
        }
    }
}
