using System.Text;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>A random id that tells this installation from others. It lasts as long as the data folder does.</summary>
internal static class DeviceId
{
    private const string Format = "N";

    /// <summary>The stored id, or a new one when there is none to read. One that cannot be stored is logged as such.</summary>
    public static string LoadOrCreate()
    {
        string path = Path.Combine(Engine.Options.DataPath, "device-id");
        string fresh = Guid.NewGuid().ToString(Format);
        try
        {
            if (File.Exists(path) && Guid.TryParseExact(File.ReadAllText(path), Format, out var stored))
            {
                return stored.ToString(Format);
            }

            AtomicFile.Write(path, Encoding.ASCII.GetBytes(fresh));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The device id could not be kept and lasts only for this run: {failure.Message}");
        }

        return fresh;
    }
}
