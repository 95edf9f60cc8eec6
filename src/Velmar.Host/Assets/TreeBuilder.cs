using System.Text.Json;

namespace Velmar.Host;

/// <summary>Turns described objects into real ones: first the whole tree, then the fields, then every <c>OnCreate</c>.</summary>
internal sealed class TreeBuilder
{
    private readonly AssetFile _file;
    private readonly OrderedDictionary<Component, JsonElement> _described = [];

    private TreeBuilder(AssetFile file) => _file = file;

    public static SceneObject[] Build(AssetFile file, ObjectNode[] nodes, SceneObject? parent)
    {
        var builder = new TreeBuilder(file);
        var roots = Array.ConvertAll(nodes, node => builder.AddObject(node, parent));

        var reader = new FieldReader(file, roots);
        foreach (var (component, fields) in builder._described)
        {
            // A component that was listed later may have replaced a plain transform with a rectangle.
            reader.Fill(component is Transform ? component.Transform : component, fields);
        }

        var components = roots.SelectMany(root => root.SelfAndDescendants()).SelectMany(built => built.Components).ToList();
        components.ForEach(component => component.Create());
        return roots;
    }

    // The newest module first, so that game code can bring its own version of a name.
    private static Type? FindComponentType(string name) => Modules.All.Reverse()
        .Select(module => module.GetType(name))
        .Append(typeof(Component).Assembly.GetType($"{typeof(Component).Namespace}.{name}"))
        .FirstOrDefault(type => type is { IsAbstract: false } && type.IsAssignableTo(typeof(Component)));

    private SceneObject AddObject(ObjectNode node, SceneObject? parent)
    {
        var built = new SceneObject(node.Name, parent) { Active = node.Active };
        foreach (var component in node.Components)
        {
            Guarded.Run(() => AddComponent(built, component));
        }

        foreach (var child in node.Children)
        {
            AddObject(child, built);
        }

        return built;
    }

    private void AddComponent(SceneObject owner, JsonProperty description)
    {
        if (FindComponentType(description.Name) is not { } type)
        {
            _file.LogError($"{owner} names the unknown component \"{description.Name}\".");
            return;
        }

        // It may stand there already, as the companion of one that was listed earlier.
        var companion = owner.Components.FirstOrDefault(present => present.GetType() == type && !_described.ContainsKey(present));
        _described[companion ?? owner.Attach(type)] = description.Value;
    }
}
