namespace Velmar.Host;

public static partial class Scene
{
    /// <summary>
    /// Builds a scene of an open bundle early in the next frame, from the bundle opened last among those that have one.
    /// Unless it is <paramref name="additive"/>, every object that is not persistent is destroyed first. An unknown scene,
    /// or one whose bundle is unloaded with its assets before the next frame, gets an error line and changes nothing.
    /// </summary>
    /// <param name="name">The scene's name or its asset path.</param>
    public static Loading<SceneTemplate> LoadAsync(string name, bool additive = false) =>
        Load(Bundle.FindOpenScene(name), $"No open bundle has a scene \"{name}\".", additive);

    /// <summary>As <see cref="LoadAsync(string, bool)"/>, with the scene of that bundle and no other.</summary>
    public static Loading<SceneTemplate> LoadAsync(Bundle bundle, string name, bool additive = false) =>
        Load(bundle.FindScene(name), $"The bundle has no scene \"{name}\", or is closed.", additive);

    private static Loading<SceneTemplate> Load(SceneTemplate? scene, string unknown, bool additive)
    {
        var loading = new Loading<SceneTemplate>();
        if (scene is null)
        {
            Log.Error(unknown);
            loading.Finish(null);
            return loading;
        }

        MainThread.Post(() =>
        {
            if (loading.IsDone)
            {
                return;
            }

            // Its bundle may have been unloaded with its assets since: then nothing is left to build, and nothing changes.
            if (!scene.IsAlive)
            {
                Log.Error($"The scene \"{scene.Name}\" was unloaded with its bundle before it was built.");
                loading.Finish(null);
                return;
            }

            loading.Finish(scene);
            Enter(scene, additive);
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
