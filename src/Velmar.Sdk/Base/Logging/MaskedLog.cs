using Velmar.Host;

namespace Velmar;

/// <summary>The SDK's only way into the engine's log, so that no line of its own can show a secret.</summary>
internal static class MaskedLog
{
    public static void Info(string line) => Log.Info(Secrets.Mask(line));

    public static void Error(string line) => Log.Error(Secrets.Mask(line));
}
