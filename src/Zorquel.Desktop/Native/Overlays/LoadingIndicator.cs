using System.Numerics;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>A turning ring with an optional title. It turns in real time, so it also does in a game that is paused.</summary>
public sealed class LoadingIndicator : Component
{
    private const float DegreesPerSecond = -360;
    private const float LiftAboveTitle = 32;

    private float _fullFontSize;

    public RectangleTransform Ring { get; set; } = null!;

    public Label Title { get; set; } = null!;

    internal void Show(string title, IGlyphMetrics font)
    {
        Title.FontSize = _fullFontSize;
        Title.Fit(title, font);
        Ring.AnchoredPosition = new Vector2(0, Title.Text.Length == 0 ? 0 : LiftAboveTitle);
    }

    protected override void OnCreate() => _fullFontSize = Title.FontSize;

    protected override void OnFrame() =>
        Ring.LocalEulerAngles = new Vector3(0, 0, (Ring.LocalEulerAngles.Z + (DegreesPerSecond * FrameTime.UnscaledDelta)) % 360);
}
