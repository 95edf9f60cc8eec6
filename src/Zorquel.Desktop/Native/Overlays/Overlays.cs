using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>What the overlays are made from: the bundle with their templates, and the measures of their font.</summary>
public sealed record OverlayArt(Bundle Content, IGlyphMetrics Font);

/// <summary>The dialog and the loading indicator: at most one of each, in front of every scene and outliving its loads.</summary>
internal sealed class Overlays(Func<OverlayArt> art)
{
    private ModalDialog? _dialog;
    private LoadingIndicator? _loading;

    /// <summary>An open dialog is replaced without an answer, which the SDK would hand to the later call.</summary>
    public void ShowDialog(NativeRequest request)
    {
        Remove(ref _dialog);
        _dialog = Build<ModalDialog>();
        _dialog.Show(request, art().Font, button =>
        {
            Remove(ref _dialog);
            ToSdk.Success(request, extra => extra.WriteString("action", button));
        });
    }

    public void ShowLoading(string title) => (_loading ??= Build<LoadingIndicator>()).Show(title, art().Font);

    public void HideLoading() => Remove(ref _loading);

    /// <summary>True when the key must not reach the game. The back key still does while something is loading.</summary>
    public bool TakeKey(Key key)
    {
        if (_dialog is null)
        {
            return _loading is not null && key != Key.Escape;
        }

        _dialog.Press(key);
        return true;
    }

    private static void Remove<T>(ref T? overlay) where T : Component
    {
        // Destruction waits for the end of the frame, and until then the overlay would still take clicks.
        overlay?.SceneObject.Active = false;
        overlay?.SceneObject.Destroy();
        overlay = null;
    }

    private T Build<T>() where T : Component
    {
        string path = $"Native/{typeof(T).Name}.template.json";
        var template = art().Content.Load<Template>(path)
            ?? throw new InvalidDataException($"Content/{path} is missing or damaged.");
        var root = template.Instantiate();
        root.Persistent = true;
        return root.GetComponent<T>()!;
    }
}
