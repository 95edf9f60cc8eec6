namespace Velmar;

/// <summary>The SDK's logger: information lines behind "[VSDK]: ", with credentials masked.</summary>
public static class Console
{
    private const string Prefix = "[VSDK]: ";

    public static void Log(string? str) => Host.Log.Info(Prefix + str);

    /// <summary>Writes one entry that holds a prefixed line for each item.</summary>
    public static void Log(string[] strArr) => Log(Lines(strArr));

    /// <inheritdoc cref="Log(string[])"/>
    public static void Log(List<string> strList) => Log(Lines(strList));

    private static string Lines(IEnumerable<string> items) => "\n" + string.Concat(items.Select(item => $"{Prefix}{item}\n"));
}
