namespace Velmar.Host;

public static class Links
{
    /// <summary>Shows a web page outside the program. Anything but an http or https address gets an error line instead.</summary>
    public static void Open(string? link)
    {
        if (!WebAddress.TryParse(link, out var address))
        {
            Log.Error($"Only http and https links are opened, not \"{link}\".");
            return;
        }

        Log.Info($"Opening {address.AbsoluteUri}");
        Engine.Options.Browser?.Invoke(address);
    }
}
