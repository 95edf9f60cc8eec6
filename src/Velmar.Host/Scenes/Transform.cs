using System.Numerics;

namespace Velmar.Host;

/// <summary>An object's place in its parent's space: x to the right, y upward, angles in degrees and counter-clockwise.</summary>
public class Transform : Component
{
    public virtual Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector3 LocalEulerAngles { get; set; }

    /// <summary>The turns about each axis of this object and all above it, added up, each from 0 up to 360.</summary>
    public Vector3 WorldEulerAngles
    {
        get
        {
            var sum = LocalEulerAngles + (SceneObject.Parent?.Transform.WorldEulerAngles ?? Vector3.Zero);
            return new Vector3(WithinOneTurn(sum.X), WithinOneTurn(sum.Y), WithinOneTurn(sum.Z));
        }
    }

    /// <summary>
    /// From this object's space to the world's. Under a canvas, that is screen pixels from the bottom left corner.
    /// </summary>
    public Matrix3x2 WorldMatrix => SceneObject.Parent is { } parent ? LocalMatrix * parent.Transform.WorldMatrix : LocalMatrix;

    /// <summary>From this object's space to its parent's, seen from the front: a turn about x or y foreshortens.</summary>
    internal virtual Matrix3x2 LocalMatrix
    {
        get
        {
            var position = LocalPosition;
            var matrix = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y);
            if (LocalEulerAngles != Vector3.Zero)
            {
                var radians = Vector3.DegreesToRadians(LocalEulerAngles);
                var turn = Matrix4x4.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z);
                matrix *= new Matrix3x2(turn.M11, turn.M12, turn.M21, turn.M22, 0, 0);
            }

            matrix.Translation = new Vector2(position.X, position.Y);
            return matrix;
        }
    }

    /// <summary>Takes over the place of the transform that this one replaces.</summary>
    internal void CopyFrom(Transform replaced)
    {
        LocalPosition = replaced.LocalPosition;
        LocalScale = replaced.LocalScale;
        LocalEulerAngles = replaced.LocalEulerAngles;
    }

    private static float WithinOneTurn(float degrees) => ((degrees % 360) + 360) % 360;
}
