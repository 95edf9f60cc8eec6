using Velmar.Host;

namespace Velmar.Tav;

/// <summary>Where the mapping stands in an object graph. Every member, item and entry gets a copy.</summary>
public struct O2TContext
{
    /// <summary>The object being mapped.</summary>
    public object? obj;

    /// <summary>The type of the member, item or entry that holds it; null at the top.</summary>
    public Type? declareType;

    public O2TConfig config;

    /// <summary>The objects met so far in debug mode, told apart by identity. Copies share the set once it exists.</summary>
    public HashSet<object>? dup;

    /// <summary>The number of containers and objects around <see cref="obj"/>.</summary>
    internal int depth;

    /// <summary>
    /// In debug mode, records an object of a reference type; when it was met before, logs that and returns true.
    /// </summary>
    public bool IsDuplicated(object obj)
    {
        // An object's own equality may be that of its members, which a cycle makes endless and equal twins make one.
        if (!config.debug || obj is ValueType || (dup ??= new(ReferenceEqualityComparer.Instance)).Add(obj))
        {
            return false;
        }

        Log.Error($"recursion detected: {TextOf(obj)}");
        return true;
    }

    /// <summary>Whether the document of <see cref="obj"/> should carry the name of its type.</summary>
    public readonly bool NeedEncodeTypeInfo() =>
        config.encodeTypeInfo && declareType is not null && obj is not null && obj.GetType() != declareType;

    // The text of a record shows its members, so that of one in a cycle runs out of stack.
    private static string? TextOf(object obj)
    {
        try
        {
            return obj.ToString();
        }
        catch (InsufficientExecutionStackException)
        {
            return obj.GetType().FullName;
        }
    }

    /// <summary>Makes this the context of what lies within <see cref="obj"/>.</summary>
    internal void Descend() => depth = Nesting.Deeper(depth);
}
