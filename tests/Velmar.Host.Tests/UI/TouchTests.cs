using System.Numerics;

namespace Velmar.Host.Tests.UI;

public sealed class TouchTests
{
    [Fact]
    public void A_touch_stops_at_the_foremost_graphic_that_is_shown_and_takes_touches() => TestHost.Run(host =>
    {
        var front = Ui.Canvas(order: 1);
        var back = Ui.Canvas();
        var parent = back.Add<Image>();
        var child = parent.SceneObject.Add<Label>();
        var sibling = back.Add<RawImage>();
        var overlay = front.Add<Image>();

        Assert.Same(overlay, Stage.HitTest(Ui.Middle));
        back.GetComponent<Canvas>()!.SortOrder = 2;
        Assert.Same(sibling, Stage.HitTest(Ui.Middle));
        sibling.RaycastTarget = false;
        Assert.Same(child, Stage.HitTest(Ui.Middle));
        child.Enabled = false;
        Assert.Same(parent, Stage.HitTest(Ui.Middle));
        parent.SceneObject.Active = false;
        Assert.Same(overlay, Stage.HitTest(Ui.Middle));
        front.Destroy();
        host.Step();
        Assert.Null(Stage.HitTest(Ui.Middle));
    });

    // A capital letter is the pointer down, a small one up: on the button's caption (B), or beside the button (O).
    [Theory]
    [InlineData("Bb", "+-", 1)]
    [InlineData("BBbbb", "++---", 1)]
    [InlineData("BOo", "+--", 0)]
    [InlineData("BOBb", "+-+-", 1)]
    [InlineData("OBb", "---", 0)]
    [InlineData("BbOBb", "+----", 1)]
    public void A_button_clicks_when_the_pointer_goes_down_and_comes_up_on_it(
        string moves, string pressed, int clicks) => TestHost.Run(_ =>
    {
        var button = Ui.Canvas().Add<Button>();
        button.SceneObject.Add<Label>();
        int counted = 0;
        button.Clicked += () => counted++;

        string seen = string.Concat(moves.Select(move =>
        {
            Input.ReportPointer(move is 'B' or 'b' ? Ui.Middle : Vector2.Zero, down: char.IsUpper(move));
            return button.IsPressed ? '+' : '-';
        }));

        Assert.Equal((pressed, clicks), (seen, counted));
    });

    [Fact]
    public void A_failing_handler_spares_the_others_and_a_disabled_button_calls_none() => TestHost.Run(host =>
    {
        var button = Ui.Canvas().Add<Button>();
        int clicks = 0;
        button.Clicked += () => throw new InvalidOperationException("broken");
        button.Clicked += () => clicks++;

        button.Click();
        button.Enabled = false;
        button.Click();

        Assert.Equal(1, clicks);
        Assert.Equal(["InvalidOperationException: broken"], host.Log.Exceptions);
    });
}
