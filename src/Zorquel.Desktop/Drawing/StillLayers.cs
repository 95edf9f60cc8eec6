using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zorquel.Desktop;

/// <summary>
/// Puts a frame's quads on the screen, and what stays the same from frame to frame as pictures. A run of quads that has not
/// changed for a few frames is drawn once into a picture of its own, which stands in for it until one of them changes, the
/// window's size changes or a texture that they show is overwritten. A run whose quads cover less of the screen than the
/// rectangle around them is drawn as it is: its picture would cost more to put on the screen. Blending is premultiplied, so
/// a run blended into a clear picture and the picture blended onto the screen give what the run would have given. The run at
/// the back, where its picture covers the screen, is drawn over the black that the screen is cleared to, and its picture
/// is copied onto the screen in place of the clear: that takes one layer of blending off every frame.
/// </summary>
internal sealed class StillLayers : IDisposable
{
    // Unchanged since the frame before this many times in a row: a quad that moves every other frame stays live.
    private const int SettledFrames = 2;

    // One quad would cost what its picture costs.
    private const int FewestQuads = 2;

    private readonly List<Layer> _layers = [];
    private List<ScreenQuad> _previous = [];
    private List<int> _previousAges = [];
    private List<int> _ages = [];

    /// <param name="frame">From the back to the front.</param>
    /// <param name="isTainted">A texture has changed under the quads of earlier frames.</param>
    /// <param name="screen">The size of what is drawn on, in pixels.</param>
    public void Draw(ReadOnlySpan<ScreenQuad> frame, bool isTainted, (int Width, int Height) screen)
    {
        if (isTainted)
        {
            Free(_ => true);
            _previous.Clear();
        }

        Age(frame);
        for (int start = 0; start < frame.Length;)
        {
            bool settled = _ages[start] >= SettledFrames;
            int end = start + 1;
            while (end < frame.Length && _ages[end] >= SettledFrames == settled)
            {
                end++;
            }

            var run = frame[start..end];
            var layer = settled ? Settle(run, screen, isBack: start == 0) : null;
            if (layer is { IsOpaque: true, Picture: { } background })
            {
                QuadBatch.DrawBackground(background);
            }
            else
            {
                QuadBatch.ClearScreen();
                QuadBatch.Draw(layer?.Picture is { } picture ? [picture] : run, Vector2.Zero);
            }

            start = end;
        }

        // A frame without quads is black too.
        QuadBatch.ClearScreen();

        Free(layer => !layer.IsUsed);

        _layers.ForEach(layer => layer.IsUsed = false);
        _previous.Clear();
        _previous.AddRange(frame);
        (_previousAges, _ages) = (_ages, _previousAges);
    }

    public void Dispose() => Free(_ => true);

    // Quads are matched from both ends, so that one that comes or goes shifts none of the others.
    private void Age(ReadOnlySpan<ScreenQuad> frame)
    {
        var previous = CollectionsMarshal.AsSpan(_previous);
        var (length, before) = (frame.Length, previous.Length);
        int head = 0;
        while (head < length && head < before && frame[head] == previous[head])
        {
            head++;
        }

        int tail = 0;
        while (tail < length - head && tail < before - head && frame[length - 1 - tail] == previous[before - 1 - tail])
        {
            tail++;
        }

        _ages.Clear();
        for (int i = 0; i < length; i++)
        {
            int match = i < head ? i : i >= length - tail ? i - length + before : length == before ? i : -1;
            _ages.Add(match >= 0 && frame[i] == previous[match] ? _previousAges[match] + 1 : 0);
        }
    }

    // The layer that stands for a run of still quads, painted if there is none.
    private Layer Settle(ReadOnlySpan<ScreenQuad> run, (int Width, int Height) screen, bool isBack)
    {
        Layer? layer = null;
        foreach (var candidate in _layers)
        {
            layer ??= candidate.Shows(run, screen, isBack) ? candidate : null;
        }

        if (layer is null)
        {
            _layers.Add(layer = Layer.Paint(run, screen, isBack));
        }

        layer.IsUsed = true;
        return layer;
    }

    private void Free(Predicate<Layer> which)
    {
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            if (which(_layers[i]))
            {
                _layers[i].Dispose();
                _layers.RemoveAt(i);
            }
        }
    }

    /// <summary>A run of quads, drawn into a texture that covers the part of the screen that they cover.</summary>
    private sealed class Layer(
        ScreenQuad[] quads, (int Width, int Height) screen, bool isBack, RenderTexture2D texture, ScreenQuad? picture)
        : IDisposable
    {
        public bool IsUsed { get; set; }

        /// <summary>The texture as a quad; none where the run is drawn as it is.</summary>
        public ScreenQuad? Picture => picture;

        /// <summary>The picture covers the screen and holds the black behind the run.</summary>
        public bool IsOpaque =>
            isBack && picture is { } quad && quad.TopLeft == Vector2.Zero && quad.BottomRight == new Vector2(screen.Width, screen.Height);

        /// <param name="isBack">Nothing is drawn before the run in its frame.</param>
        public static Layer Paint(ReadOnlySpan<ScreenQuad> run, (int Width, int Height) screen, bool isBack)
        {
            var (min, max) = (new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));
            double covered = 0;
            foreach (ref readonly var quad in run)
            {
                var box = OnScreen(quad, screen);
                (min, max) = (Vector2.Min(min, box.Min), Vector2.Max(max, box.Max));
                covered += Area(box.Min, box.Max);
            }

            var (left, top) = ((int)MathF.Floor(min.X), (int)MathF.Floor(min.Y));
            var (right, bottom) = ((int)MathF.Ceiling(max.X), (int)MathF.Ceiling(max.Y));
            bool isOpaque = isBack && (left, top, right, bottom) == (0, 0, screen.Width, screen.Height);
            double area = Area(new(left, top), new(right, bottom));

            // One quad costs what its picture costs, unless the picture takes the place of the clear. A run with nothing on
            // the screen has no picture: a framebuffer may not be empty.
            if (area == 0 || (run.Length < FewestQuads && !isOpaque) || area > covered)
            {
                return new Layer([.. run], screen, isBack, default, null);
            }

            // What was drawn before belongs on the screen.
            QuadBatch.Flush();
            var texture = Raylib.LoadRenderTexture(right - left, bottom - top);
            Raylib.BeginTextureMode(texture);
            Raylib.ClearBackground(isOpaque ? Raylib_cs.Color.Black : new Raylib_cs.Color(0, 0, 0, 0));
            QuadBatch.Draw(run, new Vector2(left, top));
            Raylib.EndTextureMode();

            // A framebuffer's rows run upward.
            var picture = new ScreenQuad(
                texture.Texture.Id,
                ShaderState.Plain,
                BottomLeft: new Vector2(left, bottom),
                BottomRight: new Vector2(right, bottom),
                TopRight: new Vector2(right, top),
                TopLeft: new Vector2(left, top),
                UvMin: Vector2.Zero,
                UvMax: Vector2.One,
                Color: uint.MaxValue);
            return new Layer([.. run], screen, isBack, texture, picture);
        }

        public bool Shows(ReadOnlySpan<ScreenQuad> run, (int Width, int Height) size, bool atTheBack) =>
            size == screen && atTheBack == isBack && run.SequenceEqual(quads);

        public void Dispose()
        {
            if (picture is not null)
            {
                Raylib.UnloadRenderTexture(texture);
            }
        }

        // The rectangle around the quad, cut to the screen; empty where it is off the screen.
        private static (Vector2 Min, Vector2 Max) OnScreen(in ScreenQuad quad, (int Width, int Height) screen)
        {
            var (min, max) = (new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));
            foreach (var corner in (ReadOnlySpan<Vector2>)[quad.BottomLeft, quad.BottomRight, quad.TopRight, quad.TopLeft])
            {
                (min, max) = (Vector2.Min(min, corner), Vector2.Max(max, corner));
            }

            var edge = new Vector2(screen.Width, screen.Height);
            return (Vector2.Clamp(min, Vector2.Zero, edge), Vector2.Clamp(max, Vector2.Zero, edge));
        }

        private static double Area(Vector2 min, Vector2 max) => Math.Max(max.X - min.X, 0) * (double)Math.Max(max.Y - min.Y, 0);
    }
}
