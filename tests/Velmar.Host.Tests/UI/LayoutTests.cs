using System.Numerics;

namespace Velmar.Host.Tests.UI;

public sealed class LayoutTests
{
    [Theory]
    [InlineData(ScreenMatchMode.Expand, 1080, 2400, 750, 1666.67f)]
    [InlineData(ScreenMatchMode.Expand, 1334, 667, 2668, 1334)]
    [InlineData(ScreenMatchMode.MatchWidth, 1500, 750, 750, 375)]
    [InlineData(ScreenMatchMode.Expand, 0, 0, 0, 0)]
    public void A_canvas_covers_the_screen_in_the_units_of_its_scaler(
        ScreenMatchMode mode, int width, int height, float unitsWide, float unitsHigh) => TestHost.Run(_ =>
    {
        var scaler = Ui.Canvas().AddComponent<CanvasScaler>();
        (scaler.ReferenceResolution, scaler.ScreenMatchMode) = (new Vector2(750, 1334), mode);

        Display.Resize(width, height);

        var rect = ((RectangleTransform)scaler.Transform).Rect;
        Ui.AssertNear(new Vector2(unitsWide, unitsHigh), rect.Size);
        Ui.AssertNear(Vector2.Zero, Vector2.Transform(rect.Min, scaler.Transform.WorldMatrix));
        Ui.AssertNear(new Vector2(width, height), Vector2.Transform(rect.Max, scaler.Transform.WorldMatrix));
    });

    [Fact]
    public void A_stretched_rectangle_follows_its_parent_and_its_two_positions_are_views_of_each_other() => TestHost.Run(_ =>
    {
        var bar = Ui.Canvas().Add<RectangleTransform>();
        (bar.AnchorMin, bar.AnchorMax, bar.Pivot) = (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1));
        (bar.SizeDelta, bar.AnchoredPosition) = (new Vector2(-20, 60), new Vector2(10, -5));
        Assert.Equal((new Rect(0, -60, 430, 60), new Vector3(-215, 395, 0)), (bar.Rect, bar.LocalPosition));

        Display.Resize(800, 450);
        Assert.Equal((new Rect(0, -60, 780, 60), new Vector3(-390, 220, 0)), (bar.Rect, bar.LocalPosition));

        bar.LocalPosition = new Vector3(0, 0, 7);
        Assert.Equal((new Vector2(400, -225), new Vector3(0, 0, 7)), (bar.AnchoredPosition, bar.LocalPosition));
    });

    [Fact]
    public void Turns_and_scales_pass_down_the_tree_and_shape_what_a_rectangle_covers() => TestHost.Run(_ =>
    {
        var parent = Ui.Canvas().Add<RectangleTransform>();
        (parent.LocalEulerAngles, parent.LocalScale) = (new Vector3(0, 0, 90), new Vector3(2, 2, 1));
        var child = parent.SceneObject.Add<RectangleTransform>();
        (child.AnchoredPosition, child.LocalEulerAngles) = (new Vector2(100, 0), new Vector3(0, 0, -135));

        Assert.Equal(new Vector3(0, 0, 315), child.WorldEulerAngles);
        Ui.AssertNear(Ui.Middle + new Vector2(0, 200), child.WorldMatrix.Translation);
        Assert.True(child.Covers(Ui.Middle + new Vector2(135, 200)));
        Assert.False(child.Covers(Ui.Middle + new Vector2(90, 290)));
    });

    [Fact]
    public void Forcing_an_orientation_turns_the_screen_and_moves_the_notch() => TestHost.RunUnstarted(host =>
    {
        host.Options = host.Options with { ScreenSize = (1080, 2400), Notch = 100 };
        host.Start();
        Assert.Equal((ScreenOrientation.Portrait, new Rect(0, 0, 1080, 2300)), (Display.Orientation, Display.SafeArea));

        Display.Orientation = ScreenOrientation.LandscapeLeft;
        Display.Orientation = ScreenOrientation.LandscapeLeft;
        Display.Orientation = (ScreenOrientation)99;

        Assert.Equal((2400, 1080, new Rect(100, 0, 2300, 1080)), (Display.Width, Display.Height, Display.SafeArea));
    });
}
