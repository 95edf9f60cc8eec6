using Raylib_cs;
using Velmar.Host;
using Image = Raylib_cs.Image;

namespace Zorquel.Desktop;

/// <summary>The game's icon, in the title bar and the task list, at every size that desktops ask for.</summary>
internal static class WindowIcon
{
    private const string File = "Content/icon.png";

    // The window manager picks the nearest size; scaling one of its own from far away blurs or jags the picture.
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Decodes and scales the picture on another thread, which needs no window.</summary>
    public static Task<Image[]?> Prepare() => Task.Run(Scale);

    /// <summary>Leaves the placeholder, after one warning, when the picture is missing or damaged.</summary>
    public static unsafe void Set(Task<Image[]?> prepared)
    {
        if (prepared.Result is not { } icons)
        {
            return;
        }

        fixed (Image* first = icons)
        {
            Raylib.SetWindowIcons(first, icons.Length);
        }

        Array.ForEach(icons, Raylib.UnloadImage);
    }

    private static Image[]? Scale()
    {
        var picture = Raylib.LoadImage(Path.Combine(AppContext.BaseDirectory, File));
        if (!Raylib.IsImageValid(picture))
        {
            Log.Warning($"The window has no icon: {File} is missing or damaged.");
            return null;
        }

        Raylib.ImageFormat(ref picture, PixelFormat.UncompressedR8G8B8A8);
        var icons = new Image[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            icons[i] = Raylib.ImageCopy(picture);
            Raylib.ImageResize(ref icons[i], Sizes[i], Sizes[i]);
        }

        Raylib.UnloadImage(picture);
        return icons;
    }
}
