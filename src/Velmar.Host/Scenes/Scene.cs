namespace Velmar.Host;

/// <summary>The tree of all scene objects, whichever scene or template they came from.</summary>
public static partial class Scene
{
    private static readonly Queue<Action> Removals = new();

    /// <summary>In the order of their creation.</summary>
    internal static List<SceneObject> Roots { get; } = [];

    internal static IEnumerable<SceneObject> ActiveObjects(string caller)
    {
        MainThread.Require(caller);
        return Roots.SelectMany(root => root.SelfAndDescendants()).Where(candidate => candidate.IsActiveInHierarchy);
    }

    internal static void RemoveLater(Action removal) => Removals.Enqueue(removal);

    /// <summary>Removes what was destroyed, and what that destroys in turn.</summary>
    internal static void RemoveDestroyed()
    {
        while (Removals.TryDequeue(out var remove))
        {
            remove();
        }
    }

    // Persistent objects are the services that the others may still call from OnDestroy, so they go last.
    internal static void RemoveEverything()
    {
        while (Roots.Count > 0)
        {
            (Roots.Find(root => !root.Persistent) ?? Roots[0]).Destroy();
            RemoveDestroyed();
        }
    }
}
