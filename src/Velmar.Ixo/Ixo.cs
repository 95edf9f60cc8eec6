namespace Velmar.Ixo;

/// <summary>The root of the RPC client. Everything in the client belongs to the main thread.</summary>
public static class Ixo
{
    public const string VERSION = "v1.6.8";

    /// <summary>Read whenever they are needed, except the network probe, which a connection takes when it is made.</summary>
    public static StartupOptions options = StartupOptions.Default;

    /// <summary>Replaces all the options. Start from <see cref="StartupOptions.Default"/> to change only some.</summary>
    public static void Startup(StartupOptions opt) => options = opt;
}
