using System.Numerics;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>A title, a message and one or two buttons, on a panel that is as tall as they need.</summary>
public sealed class ModalDialog : Component
{
    private const string Confirmed = "action";
    private const string Cancelled = "cancel";
    private const string Dismissed = "";

    // In canvas units. The tallest message leaves the panel a margin on a landscape screen.
    private const float TitleHeight = 74;
    private const float ShortestMessage = 70;
    private const float TallestMessage = 370;

    private Action<string>? _onClosed;

    public RectangleTransform Panel { get; set; } = null!;

    public Label Title { get; set; } = null!;

    /// <summary>Stretches with the panel, which is authored with a title and no room for a message.</summary>
    public Label Message { get; set; } = null!;

    public Button Confirm { get; set; } = null!;

    public Label ConfirmText { get; set; } = null!;

    public Button Cancel { get; set; } = null!;

    public Label CancelText { get; set; } = null!;

    /// <param name="onClosed">Gets the name under which the SDK knows the button.</param>
    internal void Show(NativeRequest request, IGlyphMetrics font, Action<string> onClosed)
    {
        _onClosed = onClosed;
        Confirm.Clicked += () => onClosed(Confirmed);
        Cancel.Clicked += () => onClosed(Cancelled);

        if (!request.Flag("showCancel"))
        {
            Cancel.SceneObject.Active = false;
            Confirm.Transform.LocalPosition = Confirm.Transform.LocalPosition with { X = 0 };
        }

        Title.Fit(request.Text("title"), font);
        ConfirmText.Fit(request.Text("actionText"), font);
        CancelText.Fit(request.Text("cancelText"), font);
        float messageHeight = Math.Max(Message.Fit(request.Text("message"), font, TallestMessage), ShortestMessage);
        float unusedTitle = Title.Text.Length == 0 ? TitleHeight : 0;
        Message.RectangleTransform.SizeDelta += new Vector2(0, unusedTitle);
        Panel.SizeDelta += new Vector2(0, messageHeight - unusedTitle);
    }

    /// <summary>Enter confirms. Escape cancels, or closes a dialog without that button as neither.</summary>
    internal void Press(Key key) =>
        _onClosed?.Invoke(key == Key.Enter ? Confirmed : Cancel.SceneObject.Active ? Cancelled : Dismissed);
}
