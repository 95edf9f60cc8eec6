namespace Velmar.Host;

/// <summary>
/// How something is drawn: a texture and the values that the shader reads. In a bundle, a ".material.json" file.
/// </summary>
public sealed class Material : Asset
{
    [SceneField]
    private Dictionary<string, float> Floats { get; set; } = [];

    [SceneField]
    private Dictionary<string, int> Ints { get; set; } = [];

    public Material()
    {
    }

    /// <summary>A copy that can be changed without changing <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        MainTexture = source.MainTexture;
        Floats = new(source.Floats);
        Ints = new(source.Ints);
    }

    public Texture? MainTexture { get; set; }

    public float GetFloat(string property, float fallback = 0) => Floats.GetValueOrDefault(property, fallback);

    public void SetFloat(string property, float value) => Floats[property] = value;

    public int GetInt(string property) => Ints.GetValueOrDefault(property);

    public void SetInt(string property, int value) => Ints[property] = value;
}
