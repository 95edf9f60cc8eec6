using System.Diagnostics.CodeAnalysis;

namespace Velmar.Host;

internal static class WebAddress
{
    /// <summary>Accepts absolute http and https addresses and nothing else.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? address) =>
        Uri.TryCreate(text, UriKind.Absolute, out address) && address.Scheme is "http" or "https";
}
