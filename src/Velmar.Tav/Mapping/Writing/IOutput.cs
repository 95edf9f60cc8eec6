namespace Velmar.Tav;

/// <summary>
/// Where the walk over an object graph puts what it finds: a tree, bytes or JSON. Outputs are structs, so the walk is
/// compiled once for each and calls it directly.
/// </summary>
internal interface IOutput<TSelf>
    where TSelf : struct, IOutput<TSelf>
{
    void WriteNull();

    void Write(int v);

    void Write(long v);

    void Write(float v);

    void Write(double v);

    void Write(bool v);

    void Write(string v);

    void Write(byte[] v);

    void Write(DateTime v);

    /// <summary>Writes a tree that was found within <paramref name="depth"/> containers of the graph.</summary>
    void WriteTree(TavValue v, int depth);

    /// <summary>Writes the tree that an <see cref="ITav"/> made of itself.</summary>
    void WriteConverted(TavValue v, int depth);

    /// <summary>Opens an array and returns the output for its items, each of which begins with <see cref="StartItem"/>.</summary>
    TSelf StartArray(int count);

    /// <summary>Opens a document and returns the output for its entries, each of which begins with its key.</summary>
    /// <param name="typeToName">The type that the document should name, if this output names types.</param>
    TSelf StartDocument(int capacity, Type? typeToName);

    void StartItem();

    void StartEntry(string key);

    void StartEntry(MemberKey key);

    /// <summary>Closes the container whose output this is.</summary>
    void End();
}
