using System.Security.Cryptography;
using Velmar.Host;
using static JournalLines;

/// <summary>
/// The record of the bundles in the download folder: its version file, and beside it a journal of the changes made since
/// that file was written, so that a change costs what it changes. Entries are never changed: a change puts a new one in
/// place. Main thread only.
/// </summary>
/// <remarks>
/// Where a kill or a power cut may strike:
/// <list type="bullet">
/// <item>Each operation has its change in the journal when it returns, so a kill keeps it.</item>
/// <item>The version file is only ever replaced whole, and flushed before the rename. The journal names the digest of the
/// file it follows, so one that a kill leaves beside a newer file is ignored.</item>
/// <item>A journal that cannot be read may have withdrawn bundles whose files were replaced since: the files are checked
/// against the version file's digests then, and each is recorded with the digest that it has.</item>
/// <item>A line that is cut short ends the journal there, and is cut off at the next start.</item>
/// <item><see cref="BeginUpdate"/> is flushed before it returns, so that the files of the bundles it withdraws may be
/// replaced after it: whatever else a power cut takes, the record never gives a bundle a digest that its file does not
/// have.</item>
/// <item>A bundle is committed after its file is in place; a kill between the two leaves it withdrawn or unlisted.</item>
/// <item>Other lines may go with a power cut. Each of them only ever tells of a file that is already in place or gone,
/// so the bundle is then fetched again, or a failed one fails once more.</item>
/// <item>An update notes the CDN's record that it brings, by its content, so a start after a kill that came between its
/// last bundle and its version file takes that file without fetching anything, however the CDN wraps the record then.</item>
/// </list>
/// Every operation that writes returns what the write failed with, or null. After a failure the next write puts the
/// whole record down again.
/// </remarks>
public sealed class DeviceRecord
{
    /// <summary>The journal's name, beside the version file.</summary>
    public const string JournalName = ResMgr.verFile + ".journal";

    /// <summary>
    /// Differs from the CDN's digest, whatever that is. It stands for "the old bytes or the new" while a bundle is
    /// replaced, and for a packaged bundle that has failed to load.
    /// </summary>
    internal const string UnknownDigest = "?";

    /// <summary>The most that the version file is read: a record of some 300,000 bundles.</summary>
    internal const int LongestFile = 64 << 20;

    private readonly string _folder;
    private readonly OrderedDictionary<string, ABVersionData> _entries = [];
    private readonly RecordJournal _journal;
    private ABVersion _head;

    private DeviceRecord(string folder, ABVersion record)
    {
        _folder = folder;
        _journal = new RecordJournal(folder + JournalName);
        _head = HeadOf(record);
        Put(record.gds);
    }

    /// <summary>The CDN's record, by <see cref="TargetOf"/>, that an update is bringing; null when none is.</summary>
    internal string? Target { get; private set; }

    internal uint Version => _head.version;

    /// <summary>Why the journal could not be read when the record was loaded; null when it could, or there was none.</summary>
    internal Exception? JournalFailure { get; private set; }

    internal int Count => _entries.Count;

    internal ABVersionData? this[string name] => _entries.GetValueOrDefault(name);

    private string FilePath => _folder + ResMgr.verFile;

    /// <summary>The record that a download folder holds, as a start reads it; null when there is no version file.</summary>
    /// <param name="folder">The folder, ending in "/".</param>
    /// <exception cref="IOException">The version file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The version file is damaged.</exception>
    public static ABVersion? Read(string folder) => Load(folder)?.ToVersion();

    /// <summary>A record that has no file yet. The first change writes one.</summary>
    internal static DeviceRecord Begin(string folder, ABVersion head) => new(folder, head);

    /// <inheritdoc cref="Read"/>
    internal static DeviceRecord? Load(string folder)
    {
        if (OwnFile.Read(folder + ResMgr.verFile, LongestFile) is not { } file)
        {
            return null;
        }

        var record = new DeviceRecord(folder, ResMgr.ReadRecord(file));
        record.JournalFailure = Attempt.FailureOf(() => record.Replay(BundleDigest.Of(file)));
        if (record.JournalFailure is not null)
        {
            record.CheckFiles();
        }

        return record;
    }

    /// <summary>Puts the whole record down, in place of a journal that could not be read.</summary>
    internal Exception? Fold() => Rewrite(Encode(), deleteJournal: true);

    /// <summary>What tells a record of the CDN's apart from any other, however its version file wraps it.</summary>
    internal static string TargetOf(ABVersion remote) => BundleDigest.Of(VersionJson.Write(remote));

    internal bool Lists(string name, string md5) => this[name]?._md5 == md5;

    internal ABVersion ToVersion()
    {
        var record = HeadOf(_head);
        record.gds = [.. _entries.Values];
        return record;
    }

    /// <summary>
    /// Notes that an update brings the CDN's record of that digest, and gives those of its bundles that the record
    /// lists the digest "?". It is on the disk when this returns without a failure; until then no file may be replaced.
    /// </summary>
    internal Exception? BeginUpdate(IEnumerable<string> names, ABVersion remote)
    {
        string target = Target = TargetOf(remote);
        List<Change> changes = [new Change(Toward: target)];
        // One that is withdrawn already needs no line: this flush puts the line that withdrew it on the disk too.
        var listed = names.Select(name => _entries.GetValueOrDefault(name)).OfType<ABVersionData>();
        foreach (var entry in listed.Where(entry => entry._md5 != UnknownDigest).Select(Unknown).ToList())
        {
            _entries[entry._name] = entry;
            changes.Add(new Change(Entry: entry));
        }

        return Store(changes, flush: true);
    }

    /// <summary>Records bundles whose files are in place. A bundle that it lists keeps its place in the list.</summary>
    internal Exception? Commit(IReadOnlyCollection<ABVersionData> entries)
    {
        Put(entries);
        return Store(entries.Select(entry => new Change(Entry: entry)));
    }

    /// <summary>
    /// Records a packaged bundle that cannot be used with the digest "?", so that the next update fetches it. The
    /// dependencies stay.
    /// </summary>
    internal Exception? Disown(ABVersionData packaged) => Commit([Unknown(this[packaged._name] ?? packaged)]);

    /// <summary>Drops a bundle. Nothing is written when the record does not list it.</summary>
    internal Exception? Remove(string name) => _entries.Remove(name) ? Store([new Change(Dropped: name)]) : null;

    /// <summary>
    /// Takes the CDN's record, and its version file as it stands unless a bundle was withdrawn since the update began and
    /// not fetched: that one stays withdrawn, since the CDN's file would vouch for bytes that the device does not have.
    /// </summary>
    internal Exception? Adopt(ABVersion remote, byte[] file)
    {
        var withdrawn = _entries.Values.Where(entry => entry._md5 == UnknownDigest).Select(entry => entry._name).ToHashSet();
        bool kept = remote.gds.Exists(entry => withdrawn.Contains(entry._name) && entry._md5 != UnknownDigest);
        _head = HeadOf(remote);
        _entries.Clear();
        Put(remote.gds.Select(entry => withdrawn.Contains(entry._name) ? Unknown(entry) : entry));
        Target = null;
        return Rewrite(kept ? Encode() : file, deleteJournal: true);
    }

    private static ABVersion HeadOf(ABVersion record) =>
        new() { version = record.version, game_ver = record.game_ver, commit = record.commit, data_ver = record.data_ver };

    /// <summary>The entry with the digest "?"; itself when it has that already.</summary>
    private static ABVersionData Unknown(ABVersionData entry) => entry._md5 == UnknownDigest
        ? entry
        : new ABVersionData { _name = entry._name, _md5 = UnknownDigest, _deps = entry._deps };

    private void Put(IEnumerable<ABVersionData> entries)
    {
        foreach (var entry in entries)
        {
            _entries[entry._name] = entry;
        }
    }

    private void Replay(string follows)
    {
        var changes = _journal.Read(follows);
        foreach (var change in changes)
        {
            if (change.Entry is { } entry)
            {
                _entries[entry._name] = entry;
            }
            else if (change.Dropped is { } name)
            {
                _entries.Remove(name);
            }
            else
            {
                Target = change.Toward;
            }
        }

        // A journal is put down anew when an update ends. Until then, one that outgrows its record is folded into the version
        // file at the next write, so that starts which never finish an update do not make it longer and longer.
        if (changes.Count > _entries.Count)
        {
            _journal.Spoil();
        }
    }

    /// <summary>
    /// Gives every bundle whose file is there the digest of the bytes it has: its own when they match, the MD5 they have
    /// when they do not, and "?" when its digest is no MD5 and cannot be checked.
    /// </summary>
    private void CheckFiles()
    {
        foreach (var entry in _entries.Values.ToList())
        {
            string path = _folder + entry._name;
            if (entry._md5 == UnknownDigest || !BundleName.IsSafe(entry._name) || !File.Exists(path))
            {
                continue;
            }

            string? actual = null;
            Attempt.Try(() =>
            {
                using var file = File.OpenRead(path);
                actual = Convert.ToHexStringLower(MD5.HashData(file));
            });
            if (!BundleDigest.IsMd5(entry._md5) || !string.Equals(actual, entry._md5, StringComparison.OrdinalIgnoreCase))
            {
                _entries[entry._name] = new ABVersionData { _name = entry._name, _md5 = actual ?? UnknownDigest, _deps = entry._deps };
            }
        }
    }

    private Exception? Store(IEnumerable<Change> changes, bool flush = false) =>
        _journal.CanAppend ? _journal.Append(changes, flush) : Rewrite(Encode(), deleteJournal: false);

    /// <summary>Puts the whole record down as the version file, with a new journal when an update is under way.</summary>
    private Exception? Rewrite(byte[] file, bool deleteJournal)
    {
        if (_folder.Length == 0)
        {
            return new InvalidOperationException("The version store has not started.");
        }

        var failure = Attempt.FailureOf(() =>
        {
            AtomicFile.Write(FilePath, file);
            string follows = BundleDigest.Of(file);
            if (Target is null || deleteJournal)
            {
                _journal.Delete(follows);
            }
            else
            {
                _journal.StartOver(follows, new Change(Toward: Target));
            }
        });
        if (failure is not null)
        {
            _journal.Spoil();
        }

        return failure;
    }

    private byte[] Encode() => ResMgr.encodeByte(VersionJson.Write(ToVersion()), -1);
}
