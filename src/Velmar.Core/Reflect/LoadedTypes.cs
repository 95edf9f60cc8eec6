using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.Loader;

namespace Velmar.Reflect;

/// <summary>
/// Finds types by name among the modules that are loaded. A name can come from the wire, so it never picks a file to load.
/// </summary>
internal static class LoadedTypes
{
    /// <summary>
    /// The data type of that name, or null. The parser has already refused a name made of absurdly many types, and
    /// <paramref name="mayBuild"/> is asked just before the runtime may put types together, which it keeps even when the
    /// name turns out to make none.
    /// </summary>
    public static Type? Find(TypeName parsed, string name, Func<bool> mayBuild)
    {
        // Where a module is loaded twice, the copy beside this library is the one that its callers know.
        var home = AssemblyLoadContext.GetLoadContext(typeof(LoadedTypes).Assembly);
        Assembly[] modules =
            [.. AppDomain.CurrentDomain.GetAssemblies().OrderBy(module => AssemblyLoadContext.GetLoadContext(module) != home)];

        try
        {
            var rules = new TypeNameRules(part => Resolve(modules, part.AssemblyQualifiedName));
            return rules.Allow(parsed) && mayBuild() ? Resolve(modules, name) : null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TypeLoadException)
        {
            // The pieces exist but make no type, as with generic arguments that do not fit.
            return null;
        }
    }

    private static Type? Resolve(Assembly[] modules, string name) => Type.GetType(
        name,
        wanted => modules.FirstOrDefault(module => module.GetName().Name == wanted.Name),
        (named, fullName, _) => FirstDefinition(named is null ? modules : [named, .. modules], fullName));

    private static Type? FirstDefinition(Assembly[] modules, string fullName) => modules
        .Where(module => !Forwards(module, fullName))
        .Select(module => module.GetType(fullName))
        .FirstOrDefault(type => type is not null);

    // Asking a module for a type that it only forwards would load the module that defines it.
    private static unsafe bool Forwards(Assembly module, string fullName)
    {
        if (!module.TryGetRawMetadata(out byte* blob, out int length))
        {
            return false;
        }

        var metadata = new MetadataReader(blob, length);
        string simpleName = fullName[(fullName.LastIndexOf('.') + 1)..];
        return metadata.ExportedTypes.Select(metadata.GetExportedType).Any(type =>
            metadata.StringComparer.Equals(type.Name, simpleName)
            && $"{metadata.GetString(type.Namespace)}.{simpleName}".TrimStart('.') == fullName);
    }
}
