using Velmar;
using Velmar.Host;

namespace VelmarNative;

/// <summary>What the device itself offers: the modal dialog, the clipboard, the review prompt and its two events.</summary>
public static partial class DeviceHandler
{
    public const string actionNameShowModal = "sdk-alert";
    public const string actionNameGetClipboard = "sdk-get-passbord";
    public const string actionNameSetClipboard = "sdk-sync-passbord";
    public const string actionNameShowComment = "show-inapp-comment";

    private static Promise<ShowModalResult>? promiseShowModal;
    private static Promise<GetClipboardTextResult>? promiseGetClipboard;

    /// <summary>Shows a native dialog and yields the button that closed it.</summary>
    public static async Task<ShowModalResult> ShowModal(ShowModalOption opt) =>
        await Exchange.Start(ref promiseShowModal, actionNameShowModal, new Dictionary<string, object?>
        {
            ["cancel"] = opt.showCancel,
            ["actionText"] = opt.confirmText,
            ["showCancel"] = opt.showCancel,
            ["cancelText"] = opt.cancelText,
            ["message"] = opt.content,
            ["title"] = opt.title,
        });

    /// <summary>The clipboard's text. An answer that is not Base64 fails the task with a <see cref="FormatException"/>.</summary>
    public static Task<GetClipboardTextResult> GetClipboardText() =>
        Exchange.Start(ref promiseGetClipboard, actionNameGetClipboard, null);

    /// <summary>
    /// Writes the clipboard. No answer comes, so the task just gives the native layer 10 ms, of real time: the native layer
    /// goes on while the game is paused.
    /// </summary>
    public static async Task SetClipboardText(SetClipboardTextOption opt)
    {
        Message.SendToNative(actionNameSetClipboard, new() { ["text"] = opt.text });
        await MainThread.UnscaledDelay(TimeSpan.FromMilliseconds(10));
    }

    /// <summary>Asks for the store's review prompt.</summary>
    public static void ShowAppComment(ShowAppCommentOption opt)
    {
        var extra = new Dictionary<string, object?>();
        extra.AddUnlessEmpty("appleId", opt.appleId);
        extra.AddUnlessEmpty("state", opt.state);
        Message.SendToNative(actionNameShowComment, extra);
    }

    public static void HandleShowModalResponse(string message) =>
        Exchange.Settle(promiseShowModal, Answer.Read<MsgShowModalResult>(message), answer => new ShowModalResult
        {
            confirm = answer.Extra.action == "action",
            cancel = answer.Extra.action == "cancel",
        });

    public static void HandleGetClipboardTextResponse(string message)
    {
        var answer = Answer.Read<MsgGetClipboardTextResult>(message);
        if (Exchange.RejectsFailure(promiseGetClipboard, answer))
        {
            return;
        }

        if (Encrypted.TryDecodeBase64(answer.Extra.text, out string? text))
        {
            promiseGetClipboard.Resolve(new GetClipboardTextResult { text = text });
        }
        else
        {
            promiseGetClipboard.Reject(new FormatException("The clipboard text of the native answer is not Base64."));
        }
    }

    public sealed class MsgShowModalResult
    {
        /// <summary>"action" for the confirm button, "cancel" for the other.</summary>
        public string? action = "";
    }

    public sealed class MsgGetClipboardTextResult
    {
        /// <summary>In Base64.</summary>
        public string? text = "";
    }
}
