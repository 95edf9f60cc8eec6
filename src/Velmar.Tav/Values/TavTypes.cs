namespace Velmar.Tav;

/// <summary>The kinds of value. The numbers are the tags of the binary form.</summary>
public enum TavTypes : byte
{
    Null = 0,
    Int = 1,
    Long = 2,
    Float = 3,
    Double = 4,
    String = 5,
    Boolean = 6,
    Binary = 7,
    Document = 8,
    Array = 9,
    DateTime = 10,

    /// <summary>Only in the binary form: the index of a text that the message has already spelled out.</summary>
    StringRef = 99,

    Invalid = 255,
}
