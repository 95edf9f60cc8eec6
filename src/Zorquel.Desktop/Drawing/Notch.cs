using Raylib_cs;
using Velmar.Host;
using Color = Raylib_cs.Color;

namespace Zorquel.Desktop;

/// <summary>The cut-out of a phone's screen: a black tab in the middle of the edge that the safe area keeps clear of.</summary>
internal static class Notch
{
    private const float ShareOfEdge = 0.44f;
    private const int CornerSegments = 16;

    public static void Draw()
    {
        float top = Display.Height - Display.SafeArea.Max.Y;
        float left = Display.SafeArea.X;

        // Each is twice as deep as the inset, so that only two of its round corners are on the screen.
        if (top > 0)
        {
            DrawTab(new Rectangle(Display.Width * (1 - ShareOfEdge) / 2, -top, Display.Width * ShareOfEdge, 2 * top));
        }

        if (left > 0)
        {
            DrawTab(new Rectangle(-left, Display.Height * (1 - ShareOfEdge) / 2, 2 * left, Display.Height * ShareOfEdge));
        }
    }

    private static void DrawTab(Rectangle area) => Raylib.DrawRectangleRounded(area, 0.6f, CornerSegments, Color.Black);
}
