/*
 * Starts the built programs as separate processes on a virtual screen and follows them by their
 * output lines, screenshots and exit codes. The tests cover the whole way to a running game,
 * updates, the lock on the data folder, bundles that do not fit the heap, and the recording of the
 * start that the runtime reads next time. The programs of one test share a data folder, so a later
 * start finds what an earlier one left. A test that starts a program twice must therefore end the
 * first, unless the clash is its subject.
 */
using System.Buffers.Binary;
using System.Drawing;
using System.Text;
using Velmar.Host;
using Zorquel.Sandbox;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Desktop.Tests.Launcher;

/// <summary>The real programs in a real window, against real servers.</summary>
public sealed class WholeLaunchTests : IDisposable
{
    /// <summary>
    /// Logged by the game's own code, so waiting for it means that the module was downloaded,
    /// loaded and run.
    /// </summary>
    private const string Greeting = "Hello from the sandbox's game";
    /// <summary>
    /// 64 MiB, used both as the heap limit of the program and as the size of a file that cannot fit
    /// into it.
    /// </summary>
    private const int HeapLimit = 64 * 1024 * 1024;

    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets its own screen and an empty
    /// data folder.
    /// </summary>
    private readonly VirtualScreen _screen = new(side: 800);
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _screen.Dispose();
        _device.Dispose();
    }

    [Fact]
    public void The_sandbox_goes_from_an_empty_device_to_a_connected_game_and_downloads_nothing_the_second_time()
    {
        using (var first = Start("Zorquel.Sandbox", server: null))
        {
            // All six bundles are new to an empty device; the second start below must find 0 on
            // the same folder.
            first.WaitForLine("update count is 6");
            first.WaitForLine(Greeting);
            first.WaitForLine("Record: StartButtonShow");
            // The position is that of the start button in the window, which is there only once its
            // record has been logged.
            first.Window.Click(225, 659);
            first.WaitForLine("Record: StartButtonClick");
            first.WaitForLine("Record: End");
            first.WaitUntil(() => first.Lines.Any(line => line.Contains("The server answered in ")));

            // The game's "turn" button lies under the launch screen, which takes every tap for as long as it is there.
            first.WaitUntil(() =>
            {
                first.Window.Click(225, 473);
                return first.Window.Size.Width == 800;
            });
            EndCleanly(first);
        }

        using var second = Start("Zorquel.Sandbox", server: null);
        second.WaitForLine("update count is 0");
        second.WaitForLine("Record: StartButtonShow");
        // The second start uses the key instead of a click, so both ways past the start button are
        // covered.
        second.Window.PressKey("Return");
        second.WaitForLine("Record: End");
        EndCleanly(second);
    }

    [Fact]
    public void A_download_shows_its_percentage_in_the_window()
    {
        const int PercentageColour = 0xFFD878;
        var percentageArea = new Rectangle(165, 730, 120, 28);
        // Two gates stop the download halfway: the first holds each request except the one for the
        // base bundle, the second holds that bundle alone. The percentage thus stays on the screen
        // until the test has seen it.
        var (configuration, lastBundle) = (new TaskCompletionSource(), new TaskCompletionSource());
        using var deployment = new Deployment
        {
            BeforeAnswer = context => context.Request.Path == "/cdn/base" ? lastBundle.Task : configuration.Task,
        };
        using var program = Start("Zorquel.Desktop", deployment.Address);
        Assert.False(ShowsPercentage());

        configuration.SetResult();
        program.WaitUntil(ShowsPercentage);
        // The code cannot be loaded while its bundle is held back, so the percentage was seen
        // during the download.
        Assert.DoesNotContain(program.Lines, line => line.Contains("Record: CodeLoad"));

        lastBundle.SetResult();
        program.WaitForLine(Greeting);

        // Looks for one exact colour in the part of the window where the percentage is drawn, and
        // does not read the digits.
        bool ShowsPercentage() => program.Window.Screenshot().Cut(percentageArea).Contains(PercentageColour);
    }

    [Fact]
    public void After_a_change_to_the_game_module_the_next_start_downloads_only_that_and_runs_the_new_code()
    {
        // The game module must not lie beside the program; otherwise the new greeting could come
        // from there and not from the bundle.
        Assert.Empty(Directory.GetFiles(RunningProgram.OutputOf("Zorquel.Sandbox"), Path.GetFileName(SandboxPaths.GameModule)));
        using var deployment = new Deployment();
        using (var before = Start("Zorquel.Desktop", deployment.Address))
        {
            before.WaitForLine(Greeting);
            EndCleanly(before);
        }

        string newGreeting = Greeting.ToUpperInvariant();
        byte[] module = File.ReadAllBytes(SandboxPaths.GameModule);
        // Replaces the text inside the compiled module. Assemblies store string literals as
        // UTF-16, and upper case keeps the length, here 29 characters or 58 bytes, so nothing
        // behind it moves. If the text were not found, the negative index would make CopyTo throw.
        Encoding.Unicode.GetBytes(newGreeting).CopyTo(module, module.AsSpan().IndexOf(Encoding.Unicode.GetBytes(Greeting)));
        deployment.Publish(GameBundles.Code(module));

        using var after = Start("Zorquel.Desktop", deployment.Address);
        after.WaitForLine("update count is 1");
        after.WaitForLine(newGreeting);
        EndCleanly(after);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_stops_with_one_line_and_a_killed_one_blocks_nothing()
    {
        using var first = Start("Zorquel.Desktop", "http://127.0.0.1:9");
        // The refused request shows that the first copy is up and stays alive, waiting for a
        // server, while the others try the same folder.
        first.WaitForLine("A request to http://127.0.0.1:9/login/getdynamicconfig failed: Connection refused");

        foreach (string program in new[] { "Zorquel.Desktop", "Zorquel.Sandbox" })
        {
            using var second = Start(program, server: null);
            Assert.Equal(1, second.WaitForExit());
            // The whole output is compared, so a second copy may print nothing else, and both
            // programs must respect the same lock.
            Assert.Equal([$"Zorquel is already running on the data folder {_device.Path}."], second.Lines);
        }

        // A killed process cannot clean up after itself, so a lock that outlived its owner would
        // stop the next start here.
        first.Send(Signal.Kill);
        first.WaitForExit();
        using var next = Start("Zorquel.Desktop", "http://127.0.0.1:9");
        next.WaitForLine(RunningProgram.FirstFrame);
    }

    [Fact]
    public void A_copy_that_cannot_take_the_lock_leaves_the_data_folder_alone_and_says_why()
    {
        // A folder under the lock's name cannot be opened as a file, so taking the lock fails for
        // a reason other than a running copy. The last check shows that nothing was created beside
        // it.
        Directory.CreateDirectory(Path.Combine(_device.Path, "lock"));

        using var copy = Start("Zorquel.Sandbox", server: null);
        Assert.Equal(1, copy.WaitForExit());
        Assert.StartsWith($"Zorquel cannot take the data folder {_device.Path}, and leaves it alone : ", Assert.Single(copy.Lines));
        Assert.Equal([Path.Combine(_device.Path, "lock")], Directory.EnumerateFileSystemEntries(_device.Path));
    }

    [Fact]
    public void A_bundle_that_is_larger_than_the_heap_is_downloaded_and_kept_although_it_cannot_be_loaded()
    {
        // 360 KB of what looks like headers, each with a name that runs on for 64 KiB, and no two names alike.
        byte[] likeZipHeaders = [.. Enumerable.Range(0, 12_000).SelectMany(LikeAZipHeader)];
        using var deployment = new Deployment();
        deployment.Publish(
            new BundleSource("Materials", [], new Dictionary<string, byte[]> { ["Large.bytes"] = new byte[HeapLimit] }),
            new BundleSource("metadata", [], new Dictionary<string, byte[]> { ["Headers.bytes"] = likeZipHeaders }));
        using var program = StartWithHeapLimit(deployment);

        program.WaitForLine("Headers meta load : ");
        program.WaitForLine("load asset materials failed : not enough memory");
        program.WaitForLine(Greeting);

        // Equal digests show that the large bundle arrived whole and was not deleted after the
        // failed load. The version file must match as well, since it records what the device
        // holds.
        Assert.All(["materials", "vfile"], name => Assert.Equal(
            BundleDigest.Of(File.ReadAllBytes(Path.Combine(deployment.Cdn, name))),
            BundleDigest.Of(File.ReadAllBytes(Path.Combine(_device.Path, ResMgr.abDir, name)))));
    }

    [Fact]
    public void A_bundle_whose_entry_claims_more_than_the_heap_is_called_damaged_and_deleted()
    {
        using var deployment = new Deployment();
        deployment.Publish(new BundleSource("Materials", [], new Dictionary<string, byte[]>
        {
            ["A.bytes"] = new byte[1024],
            ["B.bytes"] = new byte[HeapLimit],
        }));

        // The first entry's directory record claims almost all of the file, and no heap has room for that.
        string file = Path.Combine(deployment.Cdn, "materials");
        byte[] zip = File.ReadAllBytes(file);
        // Finds the first record of the ZIP's central directory by its signature. The field 24
        // bytes into it is the uncompressed size, which is overwritten to claim one byte less than
        // the whole file.
        int record = zip.AsSpan().IndexOf("PK\x01\x02"u8);
        BinaryPrimitives.WriteInt32LittleEndian(zip.AsSpan(record + 24), zip.Length - 1);
        File.WriteAllBytes(file, zip);
        // The version record gets the digest of the altered bytes, so record and file agree and
        // the false size is the only thing wrong.
        var versions = ResMgr.ReadRecord(File.ReadAllBytes(Path.Combine(deployment.Cdn, ResMgr.verFile)));
        versions.ByName()["materials"]._md5 = BundleDigest.Of(zip);
        File.WriteAllBytes(Path.Combine(deployment.Cdn, ResMgr.verFile), Packer.Wrap(VersionJson.Write(versions)));
        using var program = StartWithHeapLimit(deployment);

        program.WaitForLine("load asset materials failed : load file err, maybe is not a valid asset bundle.");
        program.WaitForLine(Greeting);

        // Unlike the bundle that was merely too large, a damaged one must not stay on the device.
        Assert.False(File.Exists(Path.Combine(_device.Path, ResMgr.abDir, "materials")));
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("a pipe")]
    [InlineData("a link")]
    [InlineData("a recording of 2 GiB")]
    public void Each_start_records_what_it_compiled_for_the_next_whatever_stood_in_the_recordings_place(string inItsPlace)
    {
        // Being a long, it lets 2 * Gigabyte reach 2,147,483,648, which is one more than an int
        // can hold.
        const long Gigabyte = 1 << 30;
        string recording = Path.Combine(_device.Path, "start.jitprofile");
        using var deployment = new Deployment();
        string? warning = null;
        if (inItsPlace == "a recording of 2 GiB")
        {
            // A genuine recording has to be made first, because growing a file keeps its
            // beginning; the header stays valid and only the length is wrong.
            using (var first = Start("Zorquel.Desktop", deployment.Address))
            {
                first.WaitForLine(Greeting);
            }

            // The runtime would read all of it, behind a header that it takes for its own.
            using (var grown = File.OpenWrite(recording))
            {
                grown.SetLength(2 * Gigabyte);
            }

            warning = $"{recording} is larger than a recording of the start can be, and is deleted";
        }
        else if (inItsPlace != "nothing")
        {
            // No program has run in this case, so the data folder may not exist yet.
            Directory.CreateDirectory(_device.Path);
            if (inItsPlace == "a pipe")
            {
                NamedPipe.Make(recording);
            }
            else
            {
                // Reading through this link would never come to an end, just as opening the pipe
                // could wait for a writer.
                File.CreateSymbolicLink(recording, "/dev/zero");
            }

            warning = $"{recording} was not a file, and is deleted";
        }

        using var program = Start("Zorquel.Desktop", deployment.Address);
        program.WaitForLine(Greeting);

        Assert.Equal(FileKind.Regular, FileKinds.Of(recording));
        // The new recording must hold something and stay within 1 MiB, which excludes both an
        // empty file and the grown one.
        Assert.InRange(new FileInfo(recording).Length, 1, Gigabyte / 1024);
        // A peak below 1 GiB shows that the oversized recording was not read into memory.
        Assert.InRange(PeakMemory(program), 1, Gigabyte);
        // Cuts the 13 characters that stand before the level in a log line, so the rest can be
        // compared exactly.
        var told = program.Lines.Where(line => line.Contains(recording, StringComparison.Ordinal)).Select(line => line[13..]);
        Assert.Equal(warning is null ? [] : [$"WARN  {warning}"], told);
    }

    [Fact]
    public void A_recording_of_the_start_that_was_damaged_on_the_disk_is_deleted_before_the_runtime_reads_it()
    {
        string recording = Path.Combine(_device.Path, "start.jitprofile");
        using var deployment = new Deployment();
        using (var first = Start("Zorquel.Desktop", deployment.Address))
        {
            first.WaitForLine(Greeting);
            EndCleanly(first);
        }

        // The runtime loads the assemblies that a recording names, and fails on a name that does not parse.
        byte[] damaged = File.ReadAllBytes(recording);
        // Overwrites the character after the "b" that begins the last such token. A plus sign is
        // no hexadecimal digit, so the assembly name no longer parses while the file keeps its
        // length.
        damaged[damaged.AsSpan().LastIndexOf("PublicKeyToken=b"u8) + "PublicKeyToken=b".Length] = (byte)'+';
        File.WriteAllBytes(recording, damaged);

        using var program = Start("Zorquel.Desktop", deployment.Address);
        program.WaitForLine(Greeting);
        EndCleanly(program);
        var told = program.Lines.Where(line => line.Contains(recording, StringComparison.Ordinal)).Select(line => line[13..]);
        Assert.Equal([$"WARN  {recording} is damaged, and is deleted"], told);
    }

    /// <summary>
    /// Builds the fixed 30 bytes of a ZIP local file header. The name length at offset 26 is the
    /// largest possible, 65,535, so the name runs over the headers that follow; the number goes
    /// into the extra field's length at offset 28 and makes each header different.
    /// </summary>
    private static byte[] LikeAZipHeader(int number)
    {
        byte[] header = new byte[30];
        "PK\x03\x04"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(26), ushort.MaxValue);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(28), (ushort)number);
        return header;
    }

    /// <summary>
    /// Linux reports the peak resident memory in kB, hence the factor: "VmHWM: 204800 kB" gives
    /// 209,715,200 bytes.
    /// </summary>
    private static long PeakMemory(RunningProgram program) => 1024 * long.Parse(File.ReadLines($"/proc/{program.ProcessId}/status")
        .Single(line => line.StartsWith("VmHWM:", StringComparison.Ordinal))["VmHWM:".Length..].Trim().Split(' ')[0]);

    /// <summary>
    /// Asks the program to stop and waits for it, which also frees the data folder for the next
    /// start. The spaces around the two words match them as log levels and not as part of a longer
    /// word.
    /// </summary>
    private static void EndCleanly(RunningProgram program)
    {
        program.Send(Signal.Terminate);
        Assert.Equal(0, program.WaitForExit());
        Assert.DoesNotContain(program.Lines, line => line.Contains(" EXCEPTION ") || line.Contains(" ERROR "));
    }

    /// <summary>
    /// The runtime reads this setting as a hexadecimal number, so the limit is passed as 4000000; a
    /// decimal text would mean a different size.
    /// </summary>
    private RunningProgram StartWithHeapLimit(Deployment deployment) => new(
        "Zorquel.Desktop",
        _screen,
        ("ZORQUEL_DATA_DIR", _device.Path),
        ("ZORQUEL_SERVER", deployment.Address),
        ("DOTNET_GCHeapHardLimit", $"{HeapLimit:X}"));

    private RunningProgram Start(string program, string? server) =>
        new(program, _screen, ("ZORQUEL_DATA_DIR", _device.Path), ("ZORQUEL_SERVER", server));
}
