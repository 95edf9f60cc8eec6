using System.Reflection;
using System.Runtime.Loader;

namespace Velmar.Host;

/// <summary>The host and the assemblies that build on it: where components and start-up methods are looked for.</summary>
internal static class Modules
{
    private static readonly Assembly Host = typeof(Modules).Assembly;
    private static readonly List<Assembly> Known = Discover();

    /// <summary>The load context that the program runs in.</summary>
    public static AssemblyLoadContext Context => AssemblyLoadContext.GetLoadContext(Host)!;

    public static IReadOnlyList<Assembly> All => Known;

    public static void Add(Assembly module) => Known.Add(module);

    // The runtime loads a library at its first use, which for most of ours is after the start: follow the references.
    private static List<Assembly> Discover()
    {
        var seen = Context.Assemblies.Where(assembly => !assembly.IsDynamic && !IsFramework(assembly.GetName())).ToList();
        var found = new List<Assembly> { Host };
        for (int i = 0; i < seen.Count; i++)
        {
            var references = seen[i].GetReferencedAssemblies();
            if (references.Any(reference => reference.FullName == Host.FullName))
            {
                found.Add(seen[i]);
                var loaded = references.Where(reference => !IsFramework(reference)).Select(Context.LoadFromAssemblyName);
                seen.AddRange(loaded.Except(seen).ToList());
            }
        }

        return found;
    }

    private static bool IsFramework(AssemblyName name) =>
        name.FullName.StartsWith("System", StringComparison.Ordinal)
        || name.FullName.StartsWith("Microsoft", StringComparison.Ordinal);
}
