using Raylib_cs;

namespace Zorquel.Desktop;

/// <summary>Usable while the window is open.</summary>
internal sealed class WindowClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value);
    }
}
