using System.Numerics;

namespace Velmar.Host;

/// <summary>An object's place in its parent's space: x to the right, y upward, angles in degrees and counter-clockwise.</summary>
public class Transform : Component
{
    public virtual Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector3 LocalEulerAngles { get; set; }

    /// <summary>Takes over the place of the transform that this one replaces.</summary>
    internal void CopyFrom(Transform replaced)
    {
        LocalPosition = replaced.LocalPosition;
        LocalScale = replaced.LocalScale;
        LocalEulerAngles = replaced.LocalEulerAngles;
    }
}
