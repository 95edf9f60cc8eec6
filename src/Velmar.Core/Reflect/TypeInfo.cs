using System.Collections;
using System.Reflection.Metadata;

namespace Velmar.Reflect;

/// <summary>What the mapping needs to know of a data type, found out once per process. Safe to use from any thread.</summary>
public sealed class TypeInfo
{
    /// <summary>No longer name is looked up.</summary>
    public const int LongestName = 4096;

    /// <summary>
    /// The most generic and array types that names may put together in the process, each part of a name counted. The
    /// runtime never unloads a type, so once they are spent, such a name is found only when it has been found before.
    /// </summary>
    public const int MostNamedTypes = 128;

    // Each type that a name found, under its own full name only: other spellings, and names of nothing, are not kept.
    private static readonly Dictionary<string, Type> types = [];
    private static int namedTypes;
    private static readonly Dictionary<Type, TypeInfo> typeInfos = [];

    public readonly Type type;

    /// <summary>Calls the public parameterless constructor; null when the type declares none.</summary>
    public readonly Func<object>? ctor;

    /// <summary>Calls the constructor that takes a capacity; only a generic list or dictionary has one.</summary>
    public readonly Func<int, object>? ctor1;

    private readonly Lock listing = new();
    private readonly List<PropInfo> _props = [];
    private readonly Dictionary<string, PropInfo> _propMap = [];
    private volatile bool listed;

    private TypeInfo(Type type)
    {
        this.type = type;
        ctor = Accessors.Factory<Func<object>>(type);
        if (type.IsGenericType && (type.IsAssignableTo(typeof(IList)) || type.IsAssignableTo(typeof(IDictionary))))
        {
            ctor1 = Accessors.Factory<Func<int, object>>(type, typeof(int));
        }
    }

    /// <summary>
    /// The properties that have a public accessor, then the public fields whose wire name is still free. Within each group
    /// inherited members come first, and a type's own follow in the order of their declaration.
    /// </summary>
    public IReadOnlyList<PropInfo> props => Listed()._props;

    /// <summary>The members by wire name. Of two properties with one name it holds the later.</summary>
    public IReadOnlyDictionary<string, PropInfo> propMap => Listed()._propMap;

    /// <summary>The member with that wire name, or null.</summary>
    public PropInfo? this[string name] => propMap.GetValueOrDefault(name);

    public static TypeInfo Of(Type type) => typeInfos.GetOrAdd(type, static type => new TypeInfo(type));

    public static TypeInfo Of<T>() => Of(typeof(T));

    /// <summary>
    /// The data type of that full name among the modules that are already loaded, or null. A type once found stands for
    /// good under its full name. A name counts as unknown unless it is short and names data: a type of a module other than
    /// the framework's, a public struct, or a generic list or dictionary, made only of such types.
    /// </summary>
    public static TypeInfo? Of(string name) => Named(name) is { } type ? Of(type) : null;

    /// <summary>A new instance, or null when there is no <see cref="ctor"/>.</summary>
    public object? New() => ctor?.Invoke();

    /// <summary>
    /// A new collection with room for <paramref name="v"/> items, or null when there is no <see cref="ctor1"/>.
    /// </summary>
    public object? New1(int v) => ctor1?.Invoke(v);

    private static Type? Named(string name)
    {
        lock (types)
        {
            if (types.TryGetValue(name, out var known))
            {
                return known;
            }

            if (name.Length > LongestName || !TypeName.TryParse(name, out var parsed))
            {
                return null;
            }

            // Paid before the runtime may build anything, which it keeps even when the name turns out to make no type.
            int parts = PutTogether(parsed);
            bool paid = false;
            var type = LoadedTypes.Find(parsed, name, mayBuild: () => paid = namedTypes + parts <= MostNamedTypes);
            namedTypes += paid ? parts : 0;

            // A type that was there already, and so were its parts, costs nothing.
            if (type?.FullName is { } fullName && !types.TryAdd(fullName, type) && paid)
            {
                namedTypes -= parts;
            }

            return type;
        }
    }

    private static int PutTogether(TypeName name) => name switch
    {
        { IsSimple: true } => 0,
        { IsConstructedGenericType: true } => 1 + name.GetGenericArguments().Sum(PutTogether),
        _ => 1 + PutTogether(name.GetElementType()),
    };

    private TypeInfo Listed()
    {
        if (!listed)
        {
            lock (listing)
            {
                if (!listed)
                {
                    ListMembers();
                    listed = true;
                }
            }
        }

        return this;
    }

    private void ListMembers()
    {
        // All are made before any is entered, so that a failure leaves no half of a list behind.
        var properties = Array.ConvertAll(DataMembers.Properties(type), property => new PropInfo(this, property));
        var fields = Array.ConvertAll(DataMembers.Fields(type), field => new PropInfo(this, field));

        foreach (var prop in properties)
        {
            _props.Add(prop);
            _propMap[prop.name] = prop;
        }

        foreach (var prop in fields)
        {
            if (_propMap.TryAdd(prop.name, prop))
            {
                _props.Add(prop);
            }
        }
    }
}
