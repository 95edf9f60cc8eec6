namespace Velmar.Host;

/// <summary>A named node of the scene's tree that carries components. It is in the scene from the moment it is made.</summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private bool _doomed;

    /// <exception cref="InvalidOperationException">The parent is destroyed.</exception>
    public SceneObject(string name, SceneObject? parent = null)
    {
        MainThread.Require("The scene");
        if (parent is { IsAlive: false })
        {
            throw new InvalidOperationException($"\"{name}\" cannot be made under the destroyed \"{parent.Name}\".");
        }

        Name = name;
        Parent = parent;
        Siblings.Add(this);
        RefreshActivity();

        Transform = new Transform();
        Transform.AttachTo(this);
        _components.Add(Transform);
    }

    public string Name { get; set; }

    public SceneObject? Parent { get; private set; }

    public SceneObject Root => Parent?.Root ?? this;

    /// <summary>In the order in which they were added, which is also the order in which they are drawn.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>The object's own switch. An inactive object and all below it get no frames and are not drawn.</summary>
    public bool Active
    {
        get;
        set
        {
            MainThread.Require("The scene");
            field = value;
            RefreshActivity();
        }
    } = true;

    /// <summary>Active, like every object above it.</summary>
    public bool IsActiveInHierarchy { get; private set; }

    /// <summary>A persistent root object outlives the loading of another scene, with all that is below it.</summary>
    public bool Persistent { get; set; }

    /// <summary>True until the end of the frame in which the object was destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>It goes at the end of this frame, unless it leaves a destroyed parent before that.</summary>
    internal bool IsDoomed => _doomed || Parent is { IsDoomed: true };

    private List<SceneObject> Siblings => Parent?._children ?? Scene.Roots;

    /// <summary>The first active object of that name anywhere in the scene.</summary>
    public static SceneObject? Find(string name) => Scene.ActiveObjects("The scene").FirstOrDefault(candidate => candidate.Name == name);

    /// <summary>The first component of that type on an active object anywhere in the scene.</summary>
    public static T? FindComponent<T>() where T : class =>
        Scene.ActiveObjects("The scene").Select(candidate => candidate.GetComponent<T>()).FirstOrDefault(found => found is not null);

    /// <summary>The object below this one, active or not, at a path such as "Panel/Title".</summary>
    public SceneObject? FindChild(string path) =>
        path.Split('/')
            .Aggregate<string, SceneObject?>(this, (parent, name) => parent?._children.Find(child => child.Name == name));

    /// <summary>Makes this object the last child of <paramref name="parent"/>, or a root. Its local place stays.</summary>
    /// <exception cref="InvalidOperationException">Either is destroyed, or the object would be its own ancestor.</exception>
    public void SetParent(SceneObject? parent)
    {
        MainThread.Require("The scene");
        if (!IsAlive || parent is { IsAlive: false } || SelfAndDescendants().Contains(parent))
        {
            throw new InvalidOperationException($"\"{Name}\" cannot be moved under \"{parent?.Name}\".");
        }

        Siblings.Remove(this);
        Parent = parent;
        Siblings.Add(this);
        RefreshActivity();
    }

    /// <summary>Removes this object and all that is below it at the end of the frame.</summary>
    public void Destroy()
    {
        MainThread.Require("The scene");
        _doomed = true;
        Scene.RemoveLater(End);
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";

    /// <summary>Parents before their children.</summary>
    internal IEnumerable<SceneObject> SelfAndDescendants() =>
        _children.SelectMany(child => child.SelfAndDescendants()).Prepend(this);

    internal void End()
    {
        // An OnDestroy, also a child's, may add components and children: those go too.
        while (true)
        {
            if (_components.Find(static component => component.IsAlive) is { } component)
            {
                component.End();
            }
            else if (_children is [var child, ..])
            {
                child.End();
            }
            else
            {
                break;
            }
        }

        Siblings.Remove(this);
        IsAlive = IsActiveInHierarchy = false;
    }

    private void RefreshActivity()
    {
        bool wasActive = IsActiveInHierarchy;
        IsActiveInHierarchy = IsAlive && Active && (Parent?.IsActiveInHierarchy ?? true);
        if (!wasActive && IsActiveInHierarchy)
        {
            foreach (var component in _components)
            {
                if (component.IsRunning)
                {
                    component.StartedRunning();
                }
            }
        }

        foreach (var child in _children)
        {
            child.RefreshActivity();
        }
    }
}
