namespace Velmar.Host;

/// <summary>
/// Takes an answer's body as it arrives, so that no more than a part of it is ever in memory. It is called off the main
/// thread, before the request is done. A failure in <see cref="Take"/> or <see cref="End"/>, whatever it does, ends the
/// transfer with an error.
/// </summary>
public interface IBodyReceiver
{
    /// <summary>Takes the next part, which is valid only during the call. False ends the transfer, without an error.</summary>
    bool Take(ReadOnlyMemory<byte> part);

    /// <summary>Called once and last, however the transfer went, even when there was no answer.</summary>
    void End(bool failed);
}
