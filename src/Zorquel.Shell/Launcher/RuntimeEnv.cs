using System.Reflection;
using Velmar.Host;

/// <summary>The build's constants. They are not C# constants, so that game code sees those of the build that loads it.</summary>
public class RuntimeEnv
{
    public static readonly string APP_UNION_ID = "zorql_mix";
    public static readonly string APP_ENGINE = "velmar";
    public static readonly string APP_PLATFORM = "android";
    public static readonly string APP_STAGE = "production";
    public static readonly string APP_MODE = "release";
    public static readonly string APP_VERSION = "2.0.0";
    public static readonly string APP_DEBUG = "false";
    public static readonly string APP_CDN = "https://cdn.zorquel.example";
    public static readonly IReadOnlyList<string> APP_CDNS = [APP_CDN];
    public static readonly string APP_SERVER_AUDIT = "https://audit.zorquel.example";
    public static readonly string APP_SERVER_TEST_NAME = "";
    public static readonly IReadOnlyList<(string name, string url)> APP_SERVER_TESTS = [("", "")];
    public static readonly string APP_COMMIT_ID = "@" + CommitOfThisBuild();
    public static readonly string APP_CDN_DIR = "Android/production";
    public static readonly string GAME_SERVER_PLATFORM = "velmar-mix";
    public static readonly bool GAME_SERVER_DEBUG = false;

    /// <summary>The game server's base address: the deployment's if it names one, else the built-in one.</summary>
    public static string APP_SERVER => Engine.Options.GameServer ?? "https://game.zorquel.example";

    // The build appends the commit to the version, after a plus sign, when it runs in a checkout.
    private static string CommitOfThisBuild() =>
        typeof(RuntimeEnv).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')
            is [_, string commit] ? commit : new string('0', 40);
}
