/*
 * Builds a tree in memory by putting each value into the container that the struct holds, or into
 * Root when it holds none. Opening a container returns a new struct for the inner one, while the
 * outer struct keeps its own place. Root is therefore set on the outermost variable alone, which
 * has to be passed by reference and read after the walk.
 */
namespace Velmar.Tav;

/// <summary>Builds a value tree. It is the only output that names types.</summary>
internal struct TreeOutput : IOutput<TreeOutput>
{
    private TavValue? container;
    private string key;

    /// <summary>What was written at the top, outside any container.</summary>
    public TavValue Root { get; private set; }

    public void WriteNull() => Put(TavNull.Null);

    public void Write(int v) => Put(v);

    public void Write(long v) => Put(v);

    public void Write(float v) => Put(v);

    public void Write(double v) => Put(v);

    public void Write(bool v) => Put(v);

    public void Write(string v) => Put(v);

    public void Write(byte[] v) => Put(v);

    public void Write(DateTime v) => Put(v);

    public void WriteTree(TavValue v, int depth) => Put(v);

    public void WriteConverted(TavValue v, int depth) => Put(v);

    public TreeOutput StartArray(int count) => Open(new TavArray(count));

    public TreeOutput StartDocument(int capacity, Type? typeToName)
    {
        var document = new TavDocument(capacity);
        if (typeToName is not null)
        {
            document[DataShapes.TypeKey] = typeToName.FullName;
        }

        return Open(document);
    }

    public readonly void StartItem()
    {
    }

    /// <summary>
    /// Held until the next Put, so exactly one value should follow each key.
    /// </summary>
    public void StartEntry(string key) => this.key = key;

    public void StartEntry(MemberKey key) => this.key = key.Text;

    public readonly void End()
    {
    }

    private TreeOutput Open(TavValue inner)
    {
        // The container joins its parent while still empty; what is added later shows up there
        // because both refer to the same object.
        Put(inner);
        return new TreeOutput { container = inner };
    }

    private void Put(TavValue v)
    {
        switch (container)
        {
            case TavDocument document: document[key] = v; break;
            case TavArray array: array.Add(v); break;
            default: Root = v; break;
        }
    }
}
