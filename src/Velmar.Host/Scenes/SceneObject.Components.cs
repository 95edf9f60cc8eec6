using System.Reflection;

namespace Velmar.Host;

public sealed partial class SceneObject
{
    private readonly List<Component> _components = [];

    /// <summary>Every object has exactly one. Adding a derived kind replaces it, in the same place.</summary>
    public Transform Transform { get; private set; }

    /// <summary>The transform first, then the others in the order in which they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a component, after the companions that it requires, and runs its <c>OnCreate</c>.</summary>
    /// <exception cref="InvalidOperationException">The object is destroyed.</exception>
    public T AddComponent<T>() where T : Component, new()
    {
        MainThread.Require("The scene");
        int first = _components.Count;
        var component = (T)Attach(typeof(T));
        foreach (var added in _components[first..])
        {
            added.Create();
        }

        return component;
    }

    /// <summary>The object's first component of that class or interface.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T found)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponents<T>() where T : class => [.. _components.OfType<T>()];

    /// <summary>The nearest component of that type, on this object or above it.</summary>
    public T? GetComponentInParents<T>() where T : class => GetComponent<T>() ?? Parent?.GetComponentInParents<T>();

    /// <summary>Puts a component and its companions on this object without running any of their code but constructors.</summary>
    internal Component Attach(Type type) => Attach(type, [type]);

    internal void Detach(Component component) => _components.Remove(component);

    // The coming types wait for their companions. They count as present, so that requirements may run in a circle.
    private Component Attach(Type type, Type[] coming)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"\"{Name}\" is destroyed and takes no {type.Name}.");
        }

        foreach (var required in type.GetCustomAttributes<RequiresAttribute>())
        {
            if (!_components.Exists(required.Companion.IsInstanceOfType) && !coming.Any(required.Companion.IsAssignableFrom))
            {
                Attach(required.Companion, [.. coming, required.Companion]);
            }
        }

        if (type.IsInstanceOfType(Transform) && type.IsAssignableTo(typeof(Transform)))
        {
            return Transform;
        }

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.AttachTo(this);
        if (component is Transform replacement)
        {
            ReplaceTransform(replacement);
        }
        else
        {
            _components.Add(component);
        }

        return component;
    }

    private void ReplaceTransform(Transform replacement)
    {
        replacement.CopyFrom(Transform);
        Transform.End();
        _components[0] = Transform = replacement;
    }
}
