using Velmar.Host;

// The launch screen's figures, which darken as the cloud's edge passes them.
public sealed partial class Launch
{
    private const float RoleBrightness = 1.25f;
    private const float OthersBrightness = 1.05f;
    private const float FullShade = 0.2f;
    private const float ShadeWidth = 100;

    /// <summary>Every figure draws with a copy of this.</summary>
    public Material uimat = null!;

    public Renderer[] renderers = [];

    /// <summary>The main figure, which is a little brighter than the others.</summary>
    public AnimatedFigure? role;

    public SceneObject cloud = null!;

    /// <summary>How far to the left of the cloud its shade begins.</summary>
    public float width;

    private PropertyBlock[] mbs = [];
    private Renderer? roleRenderer;

    private void SetUpFigures()
    {
        mbs = new PropertyBlock[renderers.Length];
        foreach (var (i, renderer) in renderers.Index())
        {
            var figure = renderer.GetComponent<AnimatedFigure>()!;
            if (figure == role)
            {
                roleRenderer = renderer;
            }

            var atlas = figure.AtlasMaterial!;
            var own = new Material(uimat) { MainTexture = atlas.MainTexture };
            own.SetInt("_Cull", atlas.GetInt("_Cull"));
            figure.MaterialOverride[atlas] = own;
            mbs[i] = new PropertyBlock();
        }
    }

    private void ShadeFigures()
    {
        float edge = cloud.Transform.LocalPosition.X - width;
        for (int i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            float shade = Math.Clamp((renderer.Transform.LocalPosition.X - edge) / ShadeWidth, 0, 1);
            renderer.GetPropertyBlock(mbs[i]);
            mbs[i].SetFloat("_Brightness", (renderer == roleRenderer ? RoleBrightness : OthersBrightness) - (FullShade * shade));
            renderer.SetPropertyBlock(mbs[i]);
        }
    }
}
