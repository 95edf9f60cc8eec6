using System.Reflection;

namespace Zorquel.Sandbox;

/// <summary>The sandbox works from the checkout that it was built in, so that an edit there shows at the next start.</summary>
public static class SandboxPaths
{
    public static string GameModule => Path.Combine(FromBuild("GameOutput"), "Zorquel.Sandbox.Game.dll");

    public static string GameAssets => InRepository("sandbox/Zorquel.Sandbox.Game/Assets");

    public static string DynamicConfiguration => InRepository("sandbox/Zorquel.Sandbox/dynamic-config.json");

    internal static string Cdn => InRepository("artifacts/sandbox/cdn");

    /// <summary>The persistent data of the sandbox's device.</summary>
    internal static string Device => InRepository("artifacts/sandbox/device");

    private static string InRepository(string path) => Path.GetFullPath(path, FromBuild("Repository"));

    private static string FromBuild(string key) =>
        typeof(SandboxPaths).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(entry => entry.Key == key).Value!;
}
