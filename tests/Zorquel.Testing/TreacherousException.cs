using System.Collections;

namespace Zorquel.Testing;

/// <summary>
/// A failure all of whose members throw, as a game's may when its text is made of a field that is null. Its cause, when
/// it has one, is another of its kind.
/// </summary>
public sealed class TreacherousException(bool withCause = true)
    : Exception(null, withCause ? new TreacherousException(withCause: false) : null)
{
    public override string Message => throw new NullReferenceException();

    public override string StackTrace => throw new NullReferenceException();

    public override IDictionary Data => throw new NullReferenceException();

    public override string? Source
    {
        get => throw new NullReferenceException();
        set => throw new NullReferenceException();
    }

    public override Exception GetBaseException() => throw new NullReferenceException();

    public override string ToString() => throw new NullReferenceException();
}
