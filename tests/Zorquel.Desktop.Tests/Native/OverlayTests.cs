/*
 * Checks the dialog and the loading indicator that the native layer lays over the game: their
 * answers, their layout and the input they hold back. Platform calls open them, the tests find
 * them in the scene with FindComponent, and clicks and keys are reported as a window would do it.
 * ListeningGame stands in for the game underneath and records what gets past them. A dialog's
 * answer is complete only after a further frame, so tests step or await before they read it.
 */
using System.Numerics;
using Velmar;
using Velmar.Host;

namespace Zorquel.Desktop.Tests.Native;

public sealed class OverlayTests
{
    [Fact]
    public void A_dialog_tells_how_it_was_closed_and_keeps_clicks_and_keys_from_the_game() => TestHost.RunUnstarted(host =>
    {
        var native = new WindowlessDesktop(host).Native;
        var game = ListeningGame();
        (bool ShowCancel, Action Close, bool Confirm, bool Cancel)[] table =
        [
            (true, () => Click(Dialog().Confirm), true, false),
            (true, () => Click(Dialog().Cancel), false, true),
            (true, () => native.ReportKey(Key.Escape), false, true),
            (false, () => native.ReportKey(Key.Escape), false, false),
            (false, () => native.ReportKey(Key.Enter), true, false),
            (false, () => Click(Dialog().Confirm), true, false),
        ];
        // Each row opens a new dialog and must close it before the next. Escape cancels only where
        // there is a Cancel button; without one it closes the dialog with both flags false.
        Assert.All(table, row =>
        {
            var answer = Platform.ShowModal(new() { showCancel = row.ShowCancel });
            // This point lies on the game's button, which covers the screen, but on neither button
            // of the dialog.
            Click(Vector2.One);
            host.Step();
            Assert.False(answer.IsCompleted);
            Assert.Equal(row.ShowCancel, Dialog().Cancel.IsRunning);

            row.Close();
            // Await comes first in the tuple, so the task is already complete when Result is read.
            Assert.Equal((row.Confirm, row.Cancel), (host.Await(answer).confirm, answer.Result.cancel));
        });

        Click(Vector2.One);
        // One click in the list, made after the last dialog closed, proves that the six clicks and
        // three keys before it were all held back.
        Assert.Equal(["click"], game);
        Assert.Empty(host.Log.Errors);
    });

    [Fact]
    public void A_second_dialog_takes_the_place_of_the_first() => TestHost.RunUnstarted(host =>
    {
        _ = new WindowlessDesktop(host);
        var first = Platform.ShowModal(new() { content = "first" });
        var second = Platform.ShowModal(new() { content = "second" });
        host.Step(2);

        // The first caller gets a failure, so it does not wait forever for a dialog that is gone.
        Assert.Equal((true, false, "second"), (first.IsFaulted, second.IsCompleted, Dialog().Message.Text));
        Click(Dialog().Confirm);
        Assert.True(host.Await(second).confirm);
        Assert.Null(SceneObject.FindComponent<ModalDialog>());
    });

    [Fact]
    public void The_answer_to_one_dialog_does_not_confirm_the_next() => TestHost.RunUnstarted(host =>
    {
        _ = new WindowlessDesktop(host);
        var first = Platform.ShowModal(new());
        // No frame runs between this click and the next ShowModal, so the confirmation is still on
        // its way when the second dialog opens.
        Click(Dialog().Confirm);
        var second = Platform.ShowModal(new() { showCancel = true });
        host.Step(2);

        Assert.Equal((true, false), (first.IsFaulted, second.IsCompleted));
        Click(Dialog().Cancel);
        Assert.True(host.Await(second).cancel);
    });

    /// <summary>
    /// 24 characters fit by shrinking alone, 5000 do not. The third case has many short lines, so
    /// height is the limit, and each emoji is two chars that a cut must not separate.
    /// </summary>
    [Theory]
    [InlineData("字", 24, false)]
    [InlineData("字", 5000, true)]
    [InlineData("😀\n", 40, true)]
    public void Long_texts_shrink_and_then_are_cut_to_stay_in_their_panels(string piece, int count, bool cut) =>
        TestHost.RunUnstarted(host =>
        {
            var desktop = new WindowlessDesktop(host);
            string text = string.Concat(Enumerable.Repeat(piece, count));
            _ = Platform.ShowModal(new() { title = text, content = text, confirmText = text, cancelText = text });
            Platform.ShowLoading(new() { title = text });

            var loading = SceneObject.FindComponent<LoadingIndicator>()!.Title;
            Assert.All([Dialog().Title, Dialog().Message, Dialog().ConfirmText, Dialog().CancelText, loading], label =>
            {
                var glyphs = new TextLayout().Arrange(label, desktop).ToArray();
                Assert.All(glyphs, glyph => Assert.True(label.RectangleTransform.Rect.Contains(glyph.Pen)));
                // A cut text is made of whole pieces and an ellipsis. The last piece may have lost
                // its line break, which is why the trimmed piece is allowed once before the end.
                Assert.Matches(cut ? $"^({piece})+({piece.Trim()})?…$" : $"^{text}$", label.Text);
            });

            float shrunk = loading.FontSize;
            Platform.ShowLoading(new() { title = "加载中" });
            // The same label is used again, so its size must be worked out anew for each title and
            // not stay at the shrunk value.
            Assert.True(loading.FontSize > shrunk);
        });

    [Fact]
    public void The_tallest_dialog_fits_either_orientation() => TestHost.RunUnstarted(host =>
    {
        _ = new WindowlessDesktop(host);
        _ = Platform.ShowModal(new() { title = "协议", content = new string('字', 5000) });

        var panel = Dialog().Panel;
        Assert.All(Enum.GetValues<ScreenOrientation>(), orientation =>
        {
            Display.Orientation = orientation;
            // There is no step after the turn, so the panel's place must be right at once.
            Assert.True(Display.SafeArea.Contains(Vector2.Transform(panel.Rect.Max, panel.WorldMatrix)));
        });
    });

    [Fact]
    public void The_loading_indicator_blocks_all_but_the_back_key_and_a_dialog_until_it_is_hidden() => TestHost.RunUnstarted(host =>
    {
        var native = new WindowlessDesktop(host).Native;
        var game = ListeningGame();
        var answer = Platform.ShowModal(new());
        Platform.ShowLoading(new());
        Platform.ShowLoading(new() { title = "加载中" });
        // The dialog was opened before the indicator and must still take this click.
        Click(Dialog().Confirm);
        Assert.True(host.Await(answer).confirm);

        // With game time stopped, the ring can only turn if it does not depend on the scaled time.
        FrameTime.Scale = 0;
        Click(Vector2.One);
        native.ReportKey(Key.Enter);
        native.ReportKey(Key.Escape);
        host.Step();
        var indicator = SceneObject.FindComponent<LoadingIndicator>()!;
        Assert.Equal(("加载中", true), (indicator.Title.Text, indicator.SceneObject.Persistent));
        Assert.NotEqual(0, indicator.Ring.LocalEulerAngles.Z);

        Platform.HideLoading();
        Platform.HideLoading();
        Click(Vector2.One);
        native.ReportKey(Key.Enter);
        // The first two entries come from the one Escape while the indicator was up; the click and
        // Enter made then are missing. The last two came after it was hidden.
        Assert.Equal(["Escape", "back", "click", "Enter"], game);
    });

    private static ModalDialog Dialog() => SceneObject.FindComponent<ModalDialog>()!;

    private static void Click(Button button) => Click(button.Transform.WorldMatrix.Translation);

    private static void Click(Vector2 point)
    {
        Input.ReportPointer(point, down: true);
        Input.ReportPointer(point, down: false);
    }

    /// <summary>Covers the screen with a button on a high canvas, and lists the input that gets through.</summary>
    private static List<string> ListeningGame()
    {
        var heard = new List<string>();
        var screen = new SceneObject("game");
        screen.AddComponent<Canvas>().SortOrder = short.MaxValue;
        screen.AddComponent<Image>();
        screen.AddComponent<Button>().Clicked += () => heard.Add("click");
        // Raw keys and the back event are heard separately, so one Escape that gets through leaves
        // two entries.
        Input.KeyPressed += key => heard.Add(key.ToString());
        Platform.OnBackBtnTap(_ => heard.Add("back"));
        return heard;
    }
}
