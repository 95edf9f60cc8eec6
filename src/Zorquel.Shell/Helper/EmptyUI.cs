using Velmar.Host;

/// <summary>A graphic that draws nothing but still takes the touches over its rectangle.</summary>
public class EmptyUI : Graphic
{
    protected override void OnPopulateMesh(Mesh mesh) => mesh.Clear();
}
