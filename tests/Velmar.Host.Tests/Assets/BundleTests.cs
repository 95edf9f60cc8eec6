/*
 * Checks which zip files open as a bundle and how assets are then found, loaded and unloaded. Zip
 * builds an archive in memory, and tests either pass it on whole or damage chosen bytes, at
 * offsets counted from the signatures of the zip format. Open writes the bytes to a file in the
 * host's folder, starts Bundle.OpenAsync and waits for it. A refused file shows as a null result
 * and not as an error of the operation, so the tests of damage compare with null and also open the
 * undamaged bytes, to show that the damage is the cause. TemplateTests uses Zip and Open too.
 */
using System.IO.Compression;
using System.Text;
using static System.Buffers.Binary.BinaryPrimitives;

namespace Velmar.Host.Tests.Assets;

public sealed class BundleTests
{
    [Fact]
    public void Assets_are_found_by_path_and_type_and_are_the_same_object_each_time() => TestHost.Run(host =>
    {
        var bundle = Open(host, Zip(
            ("Code/b.dll.bytes", "second"),
            ("Glow.material.json", """{ "Floats": { "_Brightness": 1.5 } }"""),
            ("Code/a.txt", "third"),
            ("broken.png", "not a picture")))!;

        // LoadAll keeps the order of the archive, b before a. A name loses its folder and only its
        // last extension, so "Code/b.dll.bytes" becomes "b.dll".
        Assert.Equal(
            ["b.dll=second", "a=third"],
            bundle.LoadAll<TextAsset>().Select(text => $"{text.Name}={Encoding.UTF8.GetString(text.Bytes)}"));
        // Neither the case of the path nor the broader type asked for yields a second object.
        Assert.Same(bundle.Load<TextAsset>("Code/a.txt"), bundle.LoadAsync("code/A.txt", typeof(Asset)).Result);
        Assert.Equal(1.5f, bundle.Load<Material>("Glow.material.json")!.GetFloat("_Brightness"));
        // A path that exists but holds another type gives null without an error line: the single
        // one expected below belongs to the broken picture.
        Assert.Null(bundle.Load<Material>("Code/a.txt"));
        Assert.Null(bundle.Load<Texture>("broken.png"));
        Assert.StartsWith("broken.png: ", Assert.Single(host.Log.Errors));
    });

    [Theory]
    [InlineData(CompressionLevel.NoCompression, false)]
    [InlineData(CompressionLevel.Optimal, false)]
    [InlineData(CompressionLevel.NoCompression, true)]
    public void A_missing_cut_or_altered_file_yields_no_bundle(CompressionLevel level, bool in64BitForm) => TestHost.Run(host =>
    {
        string content = new('x', 100_000);
        // The first content is itself the signature that starts an entry, so a reader that
        // searched for signatures instead of following the directory would be misled.
        byte[] whole = Zip(level, ("first.bytes", "PK\x03\x04"), ("code.bytes", content));
        whole = in64BitForm ? In64BitForm(whole) : whole;
        // The last directory record, the one for code.bytes, because the directory follows the
        // entries.
        int record = whole.AsSpan().LastIndexOf("PK\x01\x02"u8);
        // The first "code" is the name in the header before the entry. The name has 10 characters,
        // so 20 bytes on lies 10 bytes into the stored or compressed data, which then no longer
        // matches its checksum.
        byte[] altered = Flipped(whole.AsSpan().IndexOf("code"u8) + 20);
        // The last "code" is the name in the directory. Flipping the lowest bit of its c gives
        // "bode.bytes", while the header before the entry still says "code.bytes".
        byte[] renamed = Flipped(whole.AsSpan().LastIndexOf("code"u8));

        // No array has this length, so to ask for one would be a lack of memory.
        byte[] overlong = [.. whole];
        // Offset 24 of a directory record is the size of the entry once unpacked.
        BitConverter.TryWriteBytes(overlong.AsSpan(record + 24), int.MaxValue);

        // Null means that no file is written at all. The cut takes 10 of the 22 bytes of the end
        // record, which leaves it incomplete.
        Assert.All([null, [], whole[..^10], altered, renamed, overlong], damaged => Assert.Null(Open(host, damaged)));
        Assert.Equal(content, Encoding.UTF8.GetString(Open(host, whole)!.Load<TextAsset>("code.bytes")!.Bytes));

        // Copies the array, so each kind of damage is applied to the whole zip and the kinds do
        // not add up.
        byte[] Flipped(int index) => [.. whole[..index], (byte)(whole[index] ^ 1), .. whole[(index + 1)..]];
    });

    [Theory]
    [InlineData("a forged end record in the comment, with no entries", false)]
    [InlineData("a forged end record in the comment, with the first entry only", false)]
    [InlineData("bytes after the comment", false)]
    [InlineData("bytes between the entries and the directory", false)]
    [InlineData("bytes between the entries and the directory", true)]
    [InlineData("a header before an entry that gives it another size", false)]
    [InlineData("a header before an entry that says its sizes follow it", false)]
    public void A_zip_whose_directory_does_not_account_for_all_its_bytes_yields_no_bundle(string damage, bool in64BitForm) =>
        TestHost.Run(host =>
        {
            byte[] whole = Zip(("a.txt", "a"), ("b.txt", "b"));
            whole = in64BitForm ? In64BitForm(whole) : whole;
            // Taken after the change of form, because the longer records push the short end record
            // back.
            int end = whole.AsSpan().LastIndexOf("PK\x05\x06"u8);
            byte[] record = whole[end..];
            byte[] damaged = damage switch
            {
                "a forged end record in the comment, with no entries" => WithComment(Forged(entries: 0)),
                "a forged end record in the comment, with the first entry only" => WithComment(Forged(entries: 1)),
                "bytes after the comment" => [.. whole, 0],
                "a header before an entry that gives it another size" => Changed(18, 2),
                "a header before an entry that says its sizes follow it" => Changed(6, 8),
                _ => Inserted(whole.AsSpan().IndexOf("PK\x01\x02"u8)),
            };

            Assert.NotNull(Open(host, whole));
            Assert.Null(Open(host, damaged));

            byte[] Forged(int entries)
            {
                // Keeps the fields of the true record but sets the length of its own comment to
                // zero, so that it ends exactly where the file ends and is the first record found
                // when searching from the back.
                byte[] forged = [.. record[..20], 0, 0];
                // The format states the count twice, for this disk and for the whole archive, and
                // the two have to agree for the forgery to be consistent.
                WriteUInt16LittleEndian(forged.AsSpan(8), (ushort)entries);
                WriteUInt16LittleEndian(forged.AsSpan(10), (ushort)entries);
                if (entries == 0)
                {
                    // With no entries the directory has size zero and starts at whole.Length,
                    // which is where the forged record itself will stand. With one entry, size and
                    // place stay those of the true directory, which holds two.
                    WriteUInt32LittleEndian(forged.AsSpan(12), 0);
                    WriteUInt32LittleEndian(forged.AsSpan(16), (uint)whole.Length);
                }

                return forged;
            }

            byte[] WithComment(byte[] comment)
            {
                byte[] changed = [.. whole, .. comment];
                // The true record must announce the comment; otherwise the forged one would merely
                // be bytes after the end.
                WriteUInt16LittleEndian(changed.AsSpan(end + 20), (ushort)comment.Length);
                return changed;
            }

            // In the header before the first entry.
            byte[] Changed(int at, byte bits)
            {
                byte[] changed = [.. whole];
                changed[at] ^= bits;
                return changed;
            }

            // The directory and everything after it move on by one byte, and say so.
            byte[] Inserted(int at)
            {
                byte[] changed = [.. whole[..at], 0, .. whole[at..]];
                // The end records lie behind the inserted byte, so their positions move by one as
                // well.
                int shortEnd = end + 1;
                uint directory = ReadUInt32LittleEndian(changed.AsSpan(shortEnd + 16));
                // The largest value is a mark that the true place stands in the 64-bit record;
                // adding one would wrap it round to zero.
                if (directory != uint.MaxValue)
                {
                    WriteUInt32LittleEndian(changed.AsSpan(shortEnd + 16), directory + 1);
                    return changed;
                }

                // The locator is 20 bytes long and directly precedes the short record. At its
                // offset 8 is the position of the 64-bit record, which has moved too, and at
                // offset 48 of that record is the place of the directory.
                int locator = shortEnd - 20;
                long longerEnd = ReadInt64LittleEndian(changed.AsSpan(locator + 8)) + 1;
                WriteInt64LittleEndian(changed.AsSpan(locator + 8), longerEnd);
                int offset = (int)longerEnd + 48;
                WriteInt64LittleEndian(changed.AsSpan(offset), ReadInt64LittleEndian(changed.AsSpan(offset)) + 1);
                return changed;
            }
        });

    [Theory]
    [InlineData("64-bit end records that nothing needs")]
    [InlineData("64-bit sizes after an entry whose header has room for them")]
    public void Zips_in_the_other_forms_that_writers_choose_open(string form) => TestHost.Run(host =>
    {
        // Unmasked, the short record still gives the directory's place, so both records state it
        // and agree.
        byte[] zip = form == "64-bit end records that nothing needs"
            ? In64BitForm(Zip(("a.txt", "a")), masked: false)

            // One stored entry, written without going back, by a writer that made room for 64-bit sizes in its header.
            : Convert.FromHexString(
                "504B03042D00080000000000210000000000FFFFFFFFFFFFFFFF05001400612E7478740100100000000000000000000000000000000000"
                + "61504B070843BEB7E801000000000000000100000000000000"
                + "504B01022D032D00080000000000210043BEB7E801000000010000000500000000000000000000008001000000"
                + "00612E747874504B0506000000000100010033000000500000000000");

        Assert.Equal("a", Encoding.UTF8.GetString(Open(host, zip)!.Load<TextAsset>("a.txt")!.Bytes));
    });

    [Fact]
    public void A_zip_written_without_going_back_has_its_sizes_after_each_entry_and_opens() => TestHost.Run(host =>
    {
        var bytes = new MemoryStream();
        // ForwardOnly cannot seek, so ZipArchive cannot return to a header to fill in the sizes
        // and writes them behind the data, flagged as such.
        using (var zip = new ZipArchive(new ForwardOnly(bytes), ZipArchiveMode.Create))
        {
            foreach (string path in (string[])["a.txt", "b.txt"])
            {
                using var entry = zip.CreateEntry(path, CompressionLevel.Optimal).Open();
                entry.Write(Encoding.UTF8.GetBytes(path));
            }
        }

        var bundle = Open(host, bytes.ToArray())!;

        // The second entry is the telling one, since it starts behind the sizes that trail the
        // first.
        Assert.Equal("b.txt", Encoding.UTF8.GetString(bundle.Load<TextAsset>("b.txt")!.Bytes));
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_was_loaded_outlives_its_bundle_unless_it_is_unloaded_with_it(bool withAssets) => TestHost.Run(host =>
    {
        var bundle = Open(host, Zip(("a.txt", "a")))!;
        var text = bundle.Load<TextAsset>("a.txt")!;

        bundle.Unload(withAssets);

        Assert.Equal(!withAssets, text.IsAlive);
        // A closed bundle loads nothing more, even when the asset it gave out before is still
        // alive.
        Assert.Null(bundle.Load<TextAsset>("a.txt"));
    });

    /// <summary>
    /// Stored without compression, so the contents stand in the archive byte for byte and tests can
    /// predict where they are.
    /// </summary>
    internal static byte[] Zip(params (string Path, string Content)[] files) => Zip(CompressionLevel.NoCompression, files);

    internal static byte[] Zip(CompressionLevel level, params (string Path, string Content)[] files)
    {
        var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create))
        {
            foreach (var (path, content) in files)
            {
                // Disposed at the end of each round, because an archive being created allows only
                // one open entry at a time.
                using var entry = zip.CreateEntry(path, level).Open();
                entry.Write(Encoding.UTF8.GetBytes(content));
            }
        }

        // The archive writes its directory when disposed, so the bytes are complete only after the
        // block. ToArray still works on the stream that this has closed.
        return bytes.ToArray();
    }

    /// <summary>
    /// The same zip, with its directory found through the records that a zip of more than 4 GiB needs, and with the short
    /// record's place of the directory <paramref name="masked"/> as such a zip has it.
    /// </summary>
    private static byte[] In64BitForm(byte[] zip, bool masked = true)
    {
        int end = zip.AsSpan().LastIndexOf("PK\x05\x06"u8);
        byte[] longerEnd = new byte[56];
        "PK\x06\x06"u8.CopyTo(longerEnd);
        // The size field leaves out the signature and itself, 4 + 8 bytes, so a record of 56 bytes
        // states 44.
        WriteInt64LittleEndian(longerEnd.AsSpan(4), longerEnd.Length - 12);
        // The next four lines widen the two counts, the directory's size and its place from the
        // short record. The entries and the directory do not move, so the values hold unchanged.
        WriteInt64LittleEndian(longerEnd.AsSpan(24), ReadUInt16LittleEndian(zip.AsSpan(end + 8)));
        WriteInt64LittleEndian(longerEnd.AsSpan(32), ReadUInt16LittleEndian(zip.AsSpan(end + 10)));
        WriteInt64LittleEndian(longerEnd.AsSpan(40), ReadUInt32LittleEndian(zip.AsSpan(end + 12)));
        WriteInt64LittleEndian(longerEnd.AsSpan(48), ReadUInt32LittleEndian(zip.AsSpan(end + 16)));

        byte[] locator = new byte[20];
        "PK\x06\x07"u8.CopyTo(locator);
        // The 64-bit record is put where the short one used to start, so the old position of that
        // one is its address.
        WriteInt64LittleEndian(locator.AsSpan(8), end);
        WriteUInt32LittleEndian(locator.AsSpan(16), 1);

        byte[] shortEnd = zip[end..];
        if (masked)
        {
            WriteUInt32LittleEndian(shortEnd.AsSpan(16), uint.MaxValue);
        }

        return [.. zip[..end], .. longerEnd, .. locator, .. shortEnd];
    }

    /// <summary>
    /// Null content leaves the path without a file. The random name lets one test open several
    /// bundles in the same folder, and the assertion on Error holds for damaged files too: they end
    /// in a null result.
    /// </summary>
    internal static Bundle? Open(TestHost host, byte[]? content)
    {
        string path = Path.Combine(host.Folder, Path.GetRandomFileName());
        if (content is not null)
        {
            File.WriteAllBytes(path, content);
        }

        var loading = Bundle.OpenAsync(path);
        host.WaitUntil(() => loading.IsDone);
        Assert.Null(loading.Error);
        return loading.Result;
    }

    /// <summary>
    /// Passes writes on and refuses to seek, which is what makes ZipArchive choose its forward-only
    /// form. It does not dispose the inner stream, which stays with the test.
    /// </summary>
    private sealed class ForwardOnly(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
