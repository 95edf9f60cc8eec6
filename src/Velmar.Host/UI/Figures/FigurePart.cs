using System.Numerics;

namespace Velmar.Host;

/// <summary>A piece of a figure's atlas that swings to and fro around its place of rest.</summary>
public sealed class FigurePart
{
    /// <summary>
    /// The piece, in the atlas's pixels from its top left corner, as a picture editor counts; empty for the whole atlas.
    /// </summary>
    public Rect Region { get; set; }

    /// <summary>In the figure's units; zero for one unit to a pixel.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The point that the piece turns about, from 0 to 1 from its bottom left corner.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f);

    /// <summary>Where the pivot rests, in the figure's space.</summary>
    public Vector2 Position { get; set; }

    /// <summary>How far the piece moves to either side.</summary>
    public float Sway { get; set; }

    /// <summary>How far the piece moves up and down.</summary>
    public float Bob { get; set; }

    /// <summary>How many degrees the piece turns either way.</summary>
    public float Swing { get; set; }

    /// <summary>The seconds of game time that one movement to and fro takes.</summary>
    public float Period { get; set; } = 2;

    /// <summary>How much of a period this piece is ahead, from 0 to 1.</summary>
    public float Phase { get; set; }

    internal Matrix3x2 PoseAt(double seconds)
    {
        float reach = Period > 0 ? (float)Math.Sin(Math.Tau * ((seconds / Period) + Phase)) : 0;
        return Matrix3x2.CreateRotation(float.DegreesToRadians(Swing * reach))
            * Matrix3x2.CreateTranslation(Position + (new Vector2(Sway, Bob) * reach));
    }

    internal Quad CutFrom(Texture atlas)
    {
        float width = atlas.Width, height = atlas.Height;
        var region = Region == default ? new Rect(0, 0, width, height) : Region;
        var uv = new Rect(region.X / width, 1 - (region.Max.Y / height), region.Width / width, region.Height / height);
        return new Quad(Rect.Around(Pivot, Size == Vector2.Zero ? region.Size : Size), uv, Color.White);
    }
}
