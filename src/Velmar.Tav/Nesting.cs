namespace Velmar.Tav;

/// <summary>
/// The one limit on nesting, which turns hostile input and cyclic data into an error instead of a stack overflow.
/// </summary>
internal static class Nesting
{
    private const int Limit = 256;

    /// <summary>The depth inside a container that lies within <paramref name="depth"/> others.</summary>
    public static int Deeper(int depth) => depth < Limit ? depth + 1 : throw TooDeep();

    private static InvalidDataException TooDeep() =>
        new($"The data is nested more than {Limit} levels deep, or contains itself.");
}
