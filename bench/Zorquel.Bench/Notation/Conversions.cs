using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using BenchmarkDotNet.Attributes;
using MessagePack;
using MessagePack.Resolvers;
using Velmar.Tav;

namespace Zorquel.Bench.Notation;

/// <summary>The three direct conversions of one message, each followed by its yardstick.</summary>
public class Conversions<T>
    where T : ISample<T>
{
    private readonly T message = T.Make();
    private readonly byte[] ours = TavUtils.O2D(T.Make());
    private readonly byte[] theirs = MessagePackSerializer.Serialize(T.Make(), ContractlessStandardResolver.Options);

    // These make the yardstick write the same text as we do.
    private readonly JsonSerializerOptions json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = T.IsAscii ? null : JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    [Benchmark]
    public byte[] O2D() => TavUtils.O2D(message);

    [Benchmark]
    public byte[] MessagePackWrite() => MessagePackSerializer.Serialize(message, ContractlessStandardResolver.Options);

    [Benchmark]
    public T? D2O() => TavUtils.D2O<T>(ours);

    [Benchmark]
    public T MessagePackRead() => MessagePackSerializer.Deserialize<T>(theirs, ContractlessStandardResolver.Options);

    [Benchmark]
    public string O2J() => TavUtils.O2J(message);

    [Benchmark]
    public string SystemTextJson() => JsonSerializer.Serialize(message, json);
}
