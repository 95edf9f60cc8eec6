/*
 * Pins down the formats that the packer and the device share: the container with its filler and
 * key, the JSON version record, and the bundle names that may become file paths. Container tests
 * go through ResMgr, record tests through VersionJson and name tests through BundleName.IsSafe.
 * Malformed containers and records must surface as InvalidDataException, whatever went wrong
 * underneath.
 */
using System.Text;

namespace Zorquel.Shell.Tests.AssetBundle;

public sealed class FormatTests
{
    /// <summary>
    /// The leading 0100 is little-endian 1, so one EE is skipped. The key 10 20 is then XORed in
    /// turn over the three payload bytes: 01^10=11, 02^20=22, 03^10=13. The trailing EEEE lies
    /// beyond the length and is ignored.
    /// </summary>
    [Fact]
    public void The_reader_takes_filler_length_and_key_from_the_container() =>
        Assert.Equal([0x11, 0x22, 0x13], ResMgr.decodeByte(Hex("0100 EE 1020 03000000 010203 EEEE")));

    [Theory]
    [InlineData(5, -1)]
    [InlineData(0, 0)]
    [InlineData(5, 3)]
    public void The_writer_adds_the_filler_that_was_asked_for(int length, int rand)
    {
        byte[] payload = [.. Enumerable.Range(1, length).Select(value => (byte)value)];

        byte[] container = ResMgr.encodeByte(payload, rand);

        // Eight bytes are fixed: two for the leading filler count, two for the key, four for the
        // length. A positive rand adds that many bytes to the leading count; otherwise the filler
        // is ten bytes in all.
        int filler = rand > 0 ? BitConverter.ToUInt16(container) + rand : 10;
        Assert.Equal(8 + length + filler, container.Length);
        Assert.Equal(payload, ResMgr.decodeByte(container));
    }

    /// <summary>
    /// FFFFFF7F is int.MaxValue, which overflows an int once an offset is added, and FFFFFFFF is -1
    /// when read as signed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0000 1020 000000")]
    [InlineData("FFFF 1020 00000000")]
    [InlineData("0000 1020 03000000 0102")]
    [InlineData("0000 1020 FFFFFF7F 01")]
    [InlineData("0000 1020 FFFFFFFF 01")]
    public void A_container_whose_lengths_do_not_fit_is_refused(string hex) =>
        Assert.Throws<InvalidDataException>(() => ResMgr.decodeByte(Hex(hex)));

    [Fact]
    public void A_record_is_read_by_key_and_written_compactly_in_field_order()
    {
        var record = VersionJson.Read("""
            { "gds": [{ "_md5": "1", "_name": "ui/a", "_deps": ["b"] }, { "_name": "b", "_md5": "2", "size": 5 }],
              "data_ver": "d", "commit": null, "game_ver": "2.0", "version": 4294967295 }
            """u8.ToArray());

        Assert.Equal(
            """{"version":4294967295,"game_ver":"2.0","commit":null,"data_ver":"d","gds":"""
            + """[{"_name":"ui/a","_md5":"1","_deps":["b"]},{"_name":"b","_md5":"2","_deps":[]}]}""",
            Encoding.UTF8.GetString(VersionJson.Write(record)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("""{"version":-1}""")]
    [InlineData("""{"gds":[null]}""")]
    [InlineData("""{"gds":[{"_name":"\ud800"}]}""")]
    public void Json_that_is_no_record_is_refused(string json) =>
        Assert.Throws<InvalidDataException>(() => VersionJson.Read(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void Only_names_of_plain_files_inside_the_folder_are_safe()
    {
        // A segment with the ending of a file being written must fit in 255 bytes, and a whole name in 512. Names that
        // Windows cannot store are refused everywhere, since one version file serves every device.
        string[] safe =
            ["base", "ui/font", "a..b", ".hidden", "ui/vfile", "界面", new('x', 246), $"ui/{new string('界', 82)}", Path(4), "console", "com10"];
        // The nine characters of ".partial~" decide the limits: 247 + 9 = 256 bytes, 83 × 3 + 9 =
        // 258, and Path(5) is 504 long, 513 with the ending.
        string[] unsafeNames =
        [
            "", "/etc/a", "..", "a/../../b", "./a", "a\\b", "a//b", "a/", "a\0", "vfile", "vfile/a", "a.partial~",
            new('x', 247), $"{new string('界', 83)}/a", Path(5), "ui/a:b", "a\tb", "ui./a", "a ", "con", "ui/Lpt1.txt",
        ];

        Assert.Equal(safe, safe.Concat(unsafeNames).Where(BundleName.IsSafe));
    }

    private static string Path(int segments) => string.Join('/', Enumerable.Repeat(new string('x', 100), segments));

    private static byte[] Hex(string spaced) => Convert.FromHexString(spaced.Replace(" ", ""));
}
