namespace Velmar.Tav;

/// <summary>
/// The one limit on nesting, which turns hostile input and cyclic data into an error instead of a stack overflow.
/// </summary>
internal static class Nesting
{
    /// <summary>The depth inside a container that lies within <paramref name="depth"/> others.</summary>
    public static int Deeper(int depth) => depth < Limits.Depth ? depth + 1 : throw TooDeep();

    private static InvalidDataException TooDeep() =>
        new($"The data is nested more than {Limits.Depth} levels deep, or contains itself.");
}
