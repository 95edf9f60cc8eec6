using System.Security.Cryptography;
using Velmar.Host;

/// <summary>
/// Stages one download beside its file, hashes it on the way, and puts it in place once all of it has arrived with the
/// digest; otherwise nothing stays. The record must have withdrawn the earlier file's digest before.
/// </summary>
internal sealed class BundleReceiver(string path, string digest) : IBodyReceiver
{
    private IncrementalHash? _hash;
    private FileStream? _file;

    /// <summary>Why the bytes that arrived were not put in place. Read it only once the request is done.</summary>
    public Exception? Rejection { get; private set; }

    public bool Take(ReadOnlyMemory<byte> part) => (Rejection ??= Attempt.FailureOf(() =>
    {
        (_file ??= AtomicFile.Stage(path)).Write(part.Span);
        (_hash ??= IncrementalHash.CreateHash(HashAlgorithmName.MD5)).AppendData(part.Span);
    })) is null;

    public void End(bool failed)
    {
        // An empty answer has had no part yet, and needs its file like any other. The file reaches the disk before it
        // is renamed into place, so that a power cut leaves the old bundle or the new one. The rename is done here
        // because replacing a file can take milliseconds, which the main thread does not have.
        if (!failed && Take(ReadOnlyMemory<byte>.Empty))
        {
            Rejection = Attempt.FailureOf(() =>
            {
                BundleDigest.Check(_hash!.GetCurrentHash(), digest);
                _file!.Flush(flushToDisk: true);
                _file.Dispose();
                AtomicFile.Commit(path);
            });
        }

        _hash?.Dispose();
        _file?.Dispose();
        if (failed || Rejection is not null)
        {
            Attempt.Try(() => AtomicFile.Discard(path));
        }
    }
}
