/*
 * Builds the small scene that the screen tests share and gives them listeners that record their
 * calls. SetScreen comes before any UI, Root puts a UI_AutoAspect under a scaled canvas, and
 * Element and With add what a test needs below it. Without an active instance, Element makes a
 * root object instead. All of it changes static host state, so it belongs inside TestHost.Run.
 */
using System.Numerics;
using Velmar.Host;

namespace Zorquel.Shell.Tests.Screen;

/// <summary>A canvas designed for 750 x 1334, and elements on it.</summary>
internal static class TestUi
{
    /// <summary>Sets the screen, with a notch at the top in portrait and on the left in landscape.</summary>
    public static void SetScreen(int width, int height, int notch = 0) => Display.Resize(
        width, height, width > height ? new Rect(notch, 0, width - notch, height) : new Rect(0, 0, width, height - notch));

    public static UI_AutoAspect Root(int width = 1080, int height = 2400, int notch = 0)
    {
        SetScreen(width, height, notch);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(750, 1334);
        // Added last, because the component lays out while it is added and by then needs the
        // screen, the canvas and the reference resolution.
        return new SceneObject("Root", canvas).AddComponent<UI_AutoAspect>();
    }

    /// <summary>An element of 200 x 100 under the UI root.</summary>
    public static RectangleTransform Element(float x = 0, float y = 0)
    {
        var element = new SceneObject("Element", UI_AutoAspect.Active?.SceneObject).AddComponent<RectangleTransform>();
        (element.AnchoredPosition, element.SizeDelta) = (new Vector2(x, y), new Vector2(200, 100));
        return element;
    }

    /// <summary>
    /// Returns the new component and not the sibling, yet calls can be chained, as both are on the
    /// same object. The set-up runs only after the component has been added.
    /// </summary>
    public static T With<T>(this Component sibling, Action<T>? setUp = null) where T : Component, new()
    {
        var added = sibling.SceneObject.AddComponent<T>();
        setUp?.Invoke(added);
        return added;
    }

    /// <summary>
    /// Lets expected values be rounded to two decimals, which is off by at most 0.005, and leaves a
    /// little for float arithmetic.
    /// </summary>
    public static void AssertNear(double x, double y, Vector2 actual) =>
        Assert.True(Math.Abs(x - actual.X) < 0.006 && Math.Abs(y - actual.Y) < 0.006, $"Expected <{x}, {y}>, not {actual}.");

    /// <summary>
    /// Z is not compared.
    /// </summary>
    public static void AssertNear(double x, double y, Vector3 actual) => AssertNear(x, y, new Vector2(actual.X, actual.Y));
}

/// <summary>Notes what it is told, and has both kinds of callback.</summary>
internal sealed class Listener : Component, IScreenOrientationListener, IScreenOrientationSingleListener
{
    public List<string> Heard { get; } = [];

    public Action? Then { get; set; }

    /// <summary>
    /// Builder creates the detector if there is none yet.
    /// </summary>
    public static Listener Registered() => TestUi.Element().With<Listener>(ScreenOrientationDetector.Builder.AddListener);

    public void OnLandscapeChanged() => Hear("landscape");

    public void OnPortraitChanged() => Hear("portrait");

    public void OnScreenChanged() => Hear("screen");

    private void Hear(string what)
    {
        // Noted before the action runs, so a call counts even if the action throws, and the action
        // can read its own count.
        Heard.Add(what);
        Then?.Invoke();
    }
}

internal sealed class SingleListener : Component, IScreenOrientationSingleListener
{
    public int Calls { get; private set; }

    public void OnScreenChanged() => Calls++;
}
