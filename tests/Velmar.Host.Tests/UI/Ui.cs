using System.Numerics;

namespace Velmar.Host.Tests.UI;

/// <summary>Builds small canvases. Without a scaler, their origin is at (225, 400) of the 450 x 800 screen.</summary>
internal static class Ui
{
    public static readonly Vector2 Middle = new(225, 400);

    public static SceneObject Canvas(string name = "canvas", int order = 0)
    {
        var canvas = new SceneObject(name);
        canvas.AddComponent<Canvas>().SortOrder = order;
        return canvas;
    }

    /// <summary>A child of 100 x 100 in the middle of its parent.</summary>
    public static T Add<T>(this SceneObject parent, string name = "child") where T : Component, new() =>
        new SceneObject(name, parent).AddComponent<T>();

    /// <summary>Only the header, which is all that the host reads.</summary>
    public static Texture Picture(byte width, byte height) => new([0x89, .. "PNG"u8, .. new byte[15], width, 0, 0, 0, height]);

    public static List<Drawn> Paint()
    {
        var recorder = new Recorder();
        Stage.Paint(recorder);
        return recorder.Calls;
    }

    public static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01, $"Expected {expected}, not {actual}.");

    public sealed record Drawn(Quad[] Quads, Surface Surface, Matrix3x2 Matrix);

    private sealed class Recorder : IPainter
    {
        public List<Drawn> Calls { get; } = [];

        public void DrawQuads(ReadOnlySpan<Quad> quads, in Surface surface, in Matrix3x2 matrix, Color tint) =>
            Calls.Add(new Drawn(quads.ToArray(), surface, matrix));

        public void DrawText(Label label, in Matrix3x2 matrix, Color tint) => throw new NotSupportedException();
    }
}
