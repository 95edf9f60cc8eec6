namespace Velmar.Host;

/// <summary>
/// The camera of a scene, for game code to refer to. Canvases are drawn straight onto the screen, with or without one.
/// </summary>
public sealed class Camera : Component;

/// <summary>The event system of a scene, for game code to refer to. Touches reach buttons with or without one.</summary>
public sealed class EventSystem : Component;
