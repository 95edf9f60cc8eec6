/*
 * Passes values to one shared JSON encoder in the order of the calls. Opening a container starts a
 * scope for "[]" or "{}" and returns a new struct that holds it. Each item or entry is announced
 * to that scope before its key or value is written, and End disposes the scope, so it must follow
 * the last item and come before the parent goes on.
 */
namespace Velmar.Tav;

/// <summary>Writes JSON text.</summary>
internal struct JsonOutput(JsonEncoder encoder) : IOutput<JsonOutput>
{
    private JsonEncoder.Scope scope;

    public readonly void WriteNull() => encoder.EncodeNull();

    public readonly void Write(int v) => encoder.Encode(v);

    public readonly void Write(long v) => encoder.Encode(v);

    public readonly void Write(float v) => encoder.Encode(v);

    public readonly void Write(double v) => encoder.Encode(v);

    public readonly void Write(bool v) => encoder.Encode(v);

    public readonly void Write(string v) => encoder.Encode(v);

    public readonly void Write(byte[] v) => encoder.Encode(v);

    /// <summary>
    /// JSON gets a date as a number: one second after the Unix epoch is written as 1000.
    /// </summary>
    public readonly void Write(DateTime v) => encoder.Encode(UnixTime.ToMilliseconds(v));

    public readonly void WriteTree(TavValue v, int depth) => encoder.EncodeTree(v, depth);

    public readonly void WriteConverted(TavValue v, int depth) => encoder.EncodeWithDefaultSettings(v, depth);

    public readonly JsonOutput StartArray(int count) => new(encoder) { scope = encoder.StartScope("[]") };

    public readonly JsonOutput StartDocument(int capacity, Type? typeToName) => new(encoder) { scope = encoder.StartScope("{}") };

    public void StartItem() => scope.StartItem();

    public void StartEntry(string key)
    {
        scope.StartItem();
        encoder.EncodeKey(key);
    }

    public void StartEntry(MemberKey key)
    {
        scope.StartItem();
        encoder.EncodeKey(key);
    }

    public readonly void End() => scope.Dispose();
}
