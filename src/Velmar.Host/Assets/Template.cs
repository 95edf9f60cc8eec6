namespace Velmar.Host;

/// <summary>A ".template.json" file: one object with its components and children, to be built any number of times.</summary>
public sealed class Template : Asset
{
    private readonly AssetFile _file;
    private readonly ObjectNode _root;

    internal Template(AssetFile file) => (_file, _root) = (file, ObjectNode.Parse(file.ParseJson()));

    /// <summary>
    /// Builds the tree, sets its fields and then runs every <c>OnCreate</c>. An unknown component or field, or a value
    /// that does not fit, gets an error line and is left out.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template was unloaded with its bundle.</exception>
    public SceneObject Instantiate(SceneObject? parent = null) => IsAlive
        ? TreeBuilder.Build(_file, [_root], parent)[0]
        : throw new InvalidOperationException($"The template {_file.Path} was unloaded with its bundle.");
}

/// <summary>A ".scene.json" file: a list of root objects, built by <see cref="Scene.LoadAsync(string, bool)"/>.</summary>
public sealed class SceneTemplate : Asset
{
    private readonly AssetFile _file;
    private readonly ObjectNode[] _roots;

    internal SceneTemplate(AssetFile file) => (_file, _roots) = (file, ObjectNode.ParseAll(file.ParseJson()));

    internal void Build() => TreeBuilder.Build(_file, _roots, parent: null);
}
