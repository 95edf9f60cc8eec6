using System.Numerics;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>Moves its object gently to and fro around the place where it was authored.</summary>
public sealed class Drift : Component
{
    private Vector3 _rest;

    /// <summary>The farthest offset, reached in this direction and in the opposite one.</summary>
    public Vector2 Reach { get; set; }

    /// <summary>The seconds of game time that one movement to and fro takes.</summary>
    public float Period { get; set; } = 10;

    protected override void OnFirstFrame() => _rest = Transform.LocalPosition;

    protected override void OnFrame() =>
        Transform.LocalPosition = _rest + new Vector3(Reach * MathF.Sin(MathF.Tau * FrameTime.GameTime / Period), 0);
}
