using System.Text;
using Velmar.Host;

namespace Zorquel.Desktop.Tests.Native;

/// <summary>Starts the engine on the desktop's native layer and the shipped content, and plays the window's part.</summary>
internal sealed class WindowlessDesktop : IClipboard, IGlyphMetrics
{
    public WindowlessDesktop(TestHost host)
    {
        var content = new Lazy<Bundle>(() => Bundle.FromFolder(Path.Combine(AppContext.BaseDirectory, "Content")));
        Native = new DesktopNativeLayer(this, () => new OverlayArt(content.Value, this));
        host.Options = host.Options with { NativeLayer = Native, Browser = link => OpenedLinks.Add(link.AbsoluteUri) };
        host.Start();
    }

    public DesktopNativeLayer Native { get; }

    public List<string> OpenedLinks { get; } = [];

    public string Text { get; set; } = "";

    public float Advance(Rune character) => 1;
}
