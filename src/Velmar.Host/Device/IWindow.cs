namespace Velmar.Host;

/// <summary>What the frame loop asks of whatever shows the scene.</summary>
public interface IWindow
{
    /// <summary>Called early in each frame, to hand the engine what has happened to the window since the last one.</summary>
    void ReadInput();

    /// <summary>Called last in each frame.</summary>
    void Draw();
}
