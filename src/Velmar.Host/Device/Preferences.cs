using System.Text.Json;

namespace Velmar.Host;

/// <summary>Named integers that survive a restart and a kill. A damaged file reads as empty.</summary>
public static class Preferences
{
    private static Dictionary<string, int> Values => field ??= Read();

    private static string FilePath => Path.Combine(Engine.Options.DataPath, "preferences.json");

    public static int GetInt(string key, int fallback) => Values.GetValueOrDefault(key, fallback);

    /// <summary>
    /// Stores the value at once. When the file cannot be written, that is logged and the value lasts for this run.
    /// </summary>
    public static void SetInt(string key, int value)
    {
        Values[key] = value;
        try
        {
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(Values));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences could not be saved: {failure.Message}");
        }
    }

    private static Dictionary<string, int> Read()
    {
        try
        {
            if (!File.Exists(FilePath))
            {
                return [];
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            return document.RootElement.EnumerateObject().ToDictionary(entry => entry.Name, entry => entry.Value.GetInt32());
        }
        catch (Exception failure)
        {
            Log.Warning($"The preferences could not be read and start empty: {failure.Message}");
            return [];
        }
    }
}
