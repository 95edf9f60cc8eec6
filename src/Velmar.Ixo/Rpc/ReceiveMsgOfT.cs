using Velmar.Reflect;
using Velmar.Tav;

namespace Velmar.Ixo.Rpc;

/// <summary>
/// A message whose body is a <typeparamref name="T"/>. It is a struct, so pass on what <see cref="GetData()"/> returns
/// rather than pay for decoding twice.
/// </summary>
public struct ReceiveMsg<T>(ReceiveMsg msg)
{
    public ReceiveMsg msg = msg;

    /// <summary>Empty until <see cref="GetData()"/> has decoded it.</summary>
    public T? data;

    public readonly string? cmd => msg.cmd;

    public readonly int code => msg.code;

    public readonly string? error => msg.error;

    public readonly long time => msg.time;

    public readonly long receiveTime => msg.receiveTime;

    public readonly long rtt => msg.rtt;

    public readonly byte[]? body => msg.body;

    public readonly TavValue rawData => msg.rawData;

    /// <summary>The body as a <typeparamref name="T"/>, decoded once; the type's default without a body.</summary>
    public T? GetData()
    {
        if (EqualityComparer<T>.Default.Equals(data, default) && body is not null)
        {
            // Kept only when whole: after a failure the next call fails again rather than hand out half an object.
            var decoded = TypeInfo.Of<T>().New() is T made ? made : default;
            msg.GetData(ref decoded);
            data = decoded;
        }

        return data;
    }

    /// <summary>Merges the body into the given object, and keeps nothing.</summary>
    public readonly void GetData(ref T? obj) => msg.GetData(ref obj);
}
