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

        Assert.Equal(
            ["b.dll=second", "a=third"],
            bundle.LoadAll<TextAsset>().Select(text => $"{text.Name}={Encoding.UTF8.GetString(text.Bytes)}"));
        Assert.Same(bundle.Load<TextAsset>("Code/a.txt"), bundle.LoadAsync("code/A.txt", typeof(Asset)).Result);
        Assert.Equal(1.5f, bundle.Load<Material>("Glow.material.json")!.GetFloat("_Brightness"));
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
        byte[] whole = Zip(level, ("first.bytes", "PK\x03\x04"), ("code.bytes", content));
        whole = in64BitForm ? In64BitForm(whole) : whole;
        int record = whole.AsSpan().LastIndexOf("PK\x01\x02"u8);
        byte[] altered = Flipped(whole.AsSpan().IndexOf("code"u8) + 20);
        byte[] renamed = Flipped(whole.AsSpan().LastIndexOf("code"u8));

        // No array has this length, so to ask for one would be a lack of memory.
        byte[] overlong = [.. whole];
        BitConverter.TryWriteBytes(overlong.AsSpan(record + 24), int.MaxValue);

        Assert.All([null, [], whole[..^10], altered, renamed, overlong], damaged => Assert.Null(Open(host, damaged)));
        Assert.Equal(content, Encoding.UTF8.GetString(Open(host, whole)!.Load<TextAsset>("code.bytes")!.Bytes));

        byte[] Flipped(int index) => [.. whole[..index], (byte)(whole[index] ^ 1), .. whole[(index + 1)..]];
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
        Assert.Null(bundle.Load<TextAsset>("a.txt"));
    });

    internal static byte[] Zip(params (string Path, string Content)[] files) => Zip(CompressionLevel.NoCompression, files);

    internal static byte[] Zip(CompressionLevel level, params (string Path, string Content)[] files)
    {
        var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create))
        {
            foreach (var (path, content) in files)
            {
                using var entry = zip.CreateEntry(path, level).Open();
                entry.Write(Encoding.UTF8.GetBytes(content));
            }
        }

        return bytes.ToArray();
    }

    /// <summary>The same zip, with its directory found through the records that a zip of more than 4 GiB needs.</summary>
    private static byte[] In64BitForm(byte[] zip)
    {
        int end = zip.AsSpan().LastIndexOf("PK\x05\x06"u8);
        byte[] longerEnd = new byte[56];
        "PK\x06\x06"u8.CopyTo(longerEnd);
        WriteInt64LittleEndian(longerEnd.AsSpan(4), longerEnd.Length - 12);
        WriteInt64LittleEndian(longerEnd.AsSpan(24), ReadUInt16LittleEndian(zip.AsSpan(end + 8)));
        WriteInt64LittleEndian(longerEnd.AsSpan(32), ReadUInt16LittleEndian(zip.AsSpan(end + 10)));
        WriteInt64LittleEndian(longerEnd.AsSpan(40), ReadUInt32LittleEndian(zip.AsSpan(end + 12)));
        WriteInt64LittleEndian(longerEnd.AsSpan(48), ReadUInt32LittleEndian(zip.AsSpan(end + 16)));

        byte[] locator = new byte[20];
        "PK\x06\x07"u8.CopyTo(locator);
        WriteInt64LittleEndian(locator.AsSpan(8), end);
        WriteUInt32LittleEndian(locator.AsSpan(16), 1);

        byte[] shortEnd = zip[end..];
        WriteUInt32LittleEndian(shortEnd.AsSpan(16), uint.MaxValue);
        return [.. zip[..end], .. longerEnd, .. locator, .. shortEnd];
    }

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
}
