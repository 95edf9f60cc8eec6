using System.Numerics;

namespace Velmar.Host;

/// <summary>Where a label's text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text of any number of lines. What does not fit the rectangle is drawn beyond it.</summary>
public class Label : Graphic
{
    public string Text
    {
        get;
        set => field = value ?? "";
    } = "";

    /// <summary>The program's own font where there is none, and for the characters that this one lacks.</summary>
    public Font? Font { get; set; }

    /// <summary>The height of the font's em, in canvas units.</summary>
    public float FontSize { get; set; } = 28;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines that are wider than the rectangle: between words, and between Chinese characters.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>From one line to the next, in font sizes.</summary>
    public float LineSpacing { get; set; } = 1.3f;

    /// <summary>In canvas units; 0 for no outline.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>In canvas units, y upward; zero for no shadow.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);

    // Glyphs are cut for the size that they have on the screen, which only the painter knows.
    protected sealed override void OnPopulateMesh(Mesh mesh)
    {
    }

    private protected override void Paint(IPainter painter, in Matrix3x2 matrix, Color tint) =>
        painter.DrawText(this, matrix, tint);
}
