using System.Numerics;

namespace Velmar.Host;

/// <summary>The numbers are stored in preferences.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    LandscapeLeft = 3,
}

/// <summary>The screen, in pixels from its bottom left corner. It starts as the engine's options describe it.</summary>
public static class Display
{
    static Display() => Resize(Engine.Options.ScreenSize.Width, Engine.Options.ScreenSize.Height);

    public static int Width { get; private set; }

    public static int Height { get; private set; }

    public static Vector2 Size => new(Width, Height);

    /// <summary>How deep the notch is, in pixels. A change shows in the safe area once a size is reported.</summary>
    public static int Notch { get; set; } = Engine.Options.Notch;

    /// <summary>The part of the screen that no notch covers.</summary>
    public static Rect SafeArea { get; private set; }

    /// <summary>
    /// Follows the screen's shape; a square counts as portrait. Setting the other one turns the screen at once, and a
    /// window follows. A number that names no orientation changes nothing.
    /// </summary>
    public static ScreenOrientation Orientation
    {
        get => Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        set
        {
            if (value != Orientation && Enum.IsDefined(value))
            {
                Resize(Height, Width);
            }
        }
    }

    /// <summary>Asks the device to keep the screen on while nobody touches it.</summary>
    public static bool NeverSleep { get; set; }

    /// <summary>Reports a new size. The device's notch is at the top in portrait and on the left in landscape.</summary>
    public static void Resize(int width, int height)
    {
        int notch = Math.Min(Notch, Math.Max(width, height) / 2);
        Resize(width, height, width > height ? new Rect(notch, 0, width - notch, height) : new Rect(0, 0, width, height - notch));
    }

    /// <summary>Reports a new size with a safe area of its own.</summary>
    public static void Resize(int width, int height, Rect safeArea) => (Width, Height, SafeArea) = (width, height, safeArea);
}
