namespace Velmar.Host;

/// <summary>A texture stretched over the rectangle.</summary>
public class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    protected override Texture? MainTexture => Texture ?? base.MainTexture;
}
