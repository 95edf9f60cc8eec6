using Velmar.Host;

namespace VelmarNative;

internal static class NamedObject
{
    /// <summary>Adds a component to the active object of that name, or else to a new one that outlives scene loads.</summary>
    public static T Attach<T>(string name) where T : Component, new() =>
        (SceneObject.Find(name) ?? new SceneObject(name) { Persistent = true }).AddComponent<T>();
}
