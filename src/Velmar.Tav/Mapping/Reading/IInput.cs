namespace Velmar.Tav;

/// <summary>
/// One value from which an object is filled, in a tree or in bytes. Bytes can only be read in order, so each value is taken
/// exactly once: as a primitive or a tree, by skipping it, or by opening it and taking its keys and items in turn.
/// </summary>
internal interface IInput<TSelf>
    where TSelf : struct, IInput<TSelf>
{
    /// <summary>What the message may still make: whatever is made of the input is paid from it before it is made.</summary>
    Budget Budget { get; }

    /// <summary>Whether the value is the null value. Asking does not take it.</summary>
    bool IsNull { get; }

    /// <summary>The type that the value's document names, if this input heeds such names. Asking does not take it.</summary>
    string? TypeName { get; }

    int ReadInt();

    /// <summary>A number, or a text of one character.</summary>
    char ReadChar();

    long ReadLong();

    float ReadFloat();

    double ReadDouble();

    bool ReadBoolean();

    string ReadString();

    byte[]? ReadBinary();

    DateTime ReadDateTime();

    TavValue ReadTree();

    void Skip();

    /// <summary>Opens a container of that kind, or skips a value of any other. Bytes may give a negative count.</summary>
    bool TryOpen(TavTypes kind, out int count);

    /// <summary>The key of an entry of the open document, as text.</summary>
    /// <param name="likely">The key that is expected, which may save work when it is right.</param>
    string ReadKey(int index, MemberKey? likely);

    /// <summary>The key of an entry of the open document, in whatever kind it has.</summary>
    TreeInput ReadKeyTree(int index);

    /// <summary>An item of the open array, or the value of an entry of the open document.</summary>
    TSelf Item(int index);

    /// <summary>Ends the container for which <see cref="TryOpen"/> gave <paramref name="count"/>.</summary>
    void Close(int count);
}
