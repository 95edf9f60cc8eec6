using Velmar.Host;
using static JournalLines;

/// <summary>
/// The journal beside the version file, and what may be done with it next. It is absent, follows the version file of a
/// digest, or is spoilt: then nothing may be appended, and the whole record must be put down before it follows again.
/// </summary>
internal sealed class RecordJournal(string path)
{
    /// <summary>
    /// The most that a journal is read: it holds a few changes to each entry of a record, and a record is read up to
    /// <see cref="DeviceRecord.LongestFile"/>.
    /// </summary>
    internal const int LongestJournal = 2 * DeviceRecord.LongestFile;

    private enum State
    {
        Absent,
        Following,
        Spoilt,
    }

    private State _state = State.Spoilt;

    // The digest of the version file on disk, while the journal is absent or follows it.
    private string? _follows;

    /// <summary>False when the next change must be put down with the whole record.</summary>
    public bool CanAppend => _state != State.Spoilt;

    /// <summary>
    /// The changes made since the version file of that digest. A journal that follows another file, from before the
    /// file was last written whole, holds none and is written anew. A line that a kill left unfinished ends it, and is cut
    /// off, so that later lines follow the whole ones.
    /// </summary>
    /// <exception cref="IOException">The journal cannot be read, or is too long to be one; it is spoilt then.</exception>
    public List<Change> Read(string follows)
    {
        (_state, _follows) = (State.Absent, follows);
        byte[]? journal;
        try
        {
            journal = OwnFile.Read(path, LongestJournal);
        }
        catch
        {
            _state = State.Spoilt;
            throw;
        }

        if (journal is null)
        {
            return [];
        }

        var changes = JournalLines.Read(journal, follows, out int whole);
        if (whole == 0)
        {
            return changes;
        }

        _state = State.Following;
        if (whole < journal.Length && !Attempt.Try(() => Cut(whole)))
        {
            _state = State.Spoilt;
        }

        return changes;
    }

    /// <summary>Adds the changes, beginning the journal when it is absent. On a failure it is spoilt.</summary>
    public Exception? Append(IEnumerable<Change> changes, bool flush)
    {
        if (!CanAppend)
        {
            throw new InvalidOperationException("A spoilt journal takes no changes.");
        }

        var failure = Attempt.FailureOf(() =>
        {
            bool begun = _state == State.Following;
            using var journal = new FileStream(path, begun ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            if (!begun)
            {
                journal.Write(Header(_follows!));
            }

            journal.Write(Encode(changes));
            if (flush)
            {
                journal.Flush(flushToDisk: true);
            }
        });
        _state = failure is null ? State.Following : State.Spoilt;
        return failure;
    }

    /// <summary>Begins a journal that follows the version file of that digest with one change, written whole.</summary>
    public void StartOver(string follows, Change first)
    {
        _state = State.Spoilt;
        AtomicFile.Write(path, [.. Header(follows), .. Encode([first])]);
        (_state, _follows) = (State.Following, follows);
    }

    /// <summary>Deletes the journal beside the version file of that digest, which holds every change.</summary>
    public void Delete(string follows)
    {
        _state = State.Spoilt;
        File.Delete(path);
        (_state, _follows) = (State.Absent, follows);
    }

    /// <summary>Notes that the journal on the disk no longer fits the version file, whatever it holds.</summary>
    public void Spoil() => (_state, _follows) = (State.Spoilt, null);

    private void Cut(int length)
    {
        using var journal = new FileStream(path, FileMode.Open, FileAccess.Write);
        journal.SetLength(length);
    }
}
