namespace Velmar.Host;

public static partial class Scene
{
    /// <summary>
    /// Builds a scene of an open bundle early in the next frame. Unless it is <paramref name="additive"/>, every object
    /// that is not persistent is destroyed first. An unknown scene gets an error line and changes nothing.
    /// </summary>
    /// <param name="name">The scene's name or its asset path.</param>
    public static Loading<SceneTemplate> LoadAsync(string name, bool additive = false)
    {
        var loading = new Loading<SceneTemplate>();
        if (Bundle.FindScene(name) is not { } scene)
        {
            Log.Error($"No open bundle has a scene \"{name}\".");
            loading.Finish(null);
            return loading;
        }

        MainThread.Post(() =>
        {
            if (!loading.IsDone)
            {
                loading.Finish(scene);
                Enter(scene, additive);
            }
        });
        return loading;
    }

    private static void Enter(SceneTemplate scene, bool additive)
    {
        if (!additive)
        {
            // Gone before the new objects are created, which may claim the same singleton slots.
            Roots.FindAll(root => !root.Persistent).ForEach(root => root.Destroy());
            RemoveDestroyed();
        }

        scene.Build();
    }
}
