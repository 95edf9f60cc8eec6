using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Velmar.Host;

public enum MetadataResult
{
    Ok,
    BadImage,
    AlreadyRegistered,
}

/// <summary>Brings code that arrived as bytes into the running program.</summary>
public static class CodeLoader
{
    private static readonly HashSet<string> Registered = [];
    private static readonly GameContext Context = new();

    /// <summary>
    /// Registers a supplementary metadata image. The runtime has the full metadata of every library already, so the
    /// image is only checked.
    /// </summary>
    public static MetadataResult RegisterMetadata(byte[] image)
    {
        try
        {
            using var reader = new PEReader(new MemoryStream(image));
            var metadata = reader.GetMetadataReader();
            bool isNew = Registered.Add(metadata.GetString(metadata.GetAssemblyDefinition().Name));
            return isNew ? MetadataResult.Ok : MetadataResult.AlreadyRegistered;
        }
        catch (Exception failure) when (failure is BadImageFormatException or InvalidOperationException or OverflowException)
        {
            return MetadataResult.BadImage;
        }
    }

    /// <summary>
    /// Loads a code module, whose components templates can name from then on. Null when the bytes cannot be loaded.
    /// </summary>
    public static Assembly? Load(byte[] module)
    {
        try
        {
            var assembly = Context.LoadFromStream(new MemoryStream(module));
            Modules.Add(assembly);
            return assembly;
        }
        catch (Exception failure) when (failure is BadImageFormatException or FileLoadException)
        {
            return null;
        }
    }

    /// <summary>Gives loaded code the program's own copies of the libraries, so that both see the same state.</summary>
    private sealed class GameContext() : AssemblyLoadContext("Game")
    {
        protected override Assembly Load(AssemblyName name) => Modules.Context.LoadFromAssemblyName(name);
    }
}
