namespace Velmar.Host;

/// <summary>Shader properties that hold for one renderer, over those of its material.</summary>
public sealed class PropertyBlock
{
    private readonly Dictionary<string, float> _floats = [];

    public float GetFloat(string name, float fallback = 0) => _floats.GetValueOrDefault(name, fallback);

    public void SetFloat(string name, float value) => _floats[name] = value;

    internal void CopyTo(PropertyBlock target)
    {
        target._floats.Clear();
        foreach (var (name, value) in _floats)
        {
            target._floats[name] = value;
        }
    }
}
