using System.Diagnostics;
using System.Text;
using Velmar.Host;
using Zorquel.Sandbox.Server.Cdn;
using Zorquel.Testing;

namespace Zorquel.Bench.Faults;

/// <summary>
/// A bundle's damage shows only when it is loaded, so it may cost one start. A missing file and a damaged version file
/// show before the update, and cost none.
/// </summary>
internal sealed class Damage : IMeasurement
{
    private const int RandomFlips = 20;
    private const int MostStarts = 3;

    // After its second failure the downloader pauses for two seconds.
    private const double RecoveryTargetSeconds = 3;

    // The second attempt comes a second after the first.
    private static readonly TimeSpan SecondFailure = TimeSpan.FromSeconds(1.5);

    private static readonly Harm[] Harms =
    [
        new("base", "deleted", File.Delete, "asset base is not on the device", LostStarts: 0),
        new("base", "with a bit of its code flipped", FlipMiddle, "load asset base failed", LostStarts: 1),
        new("base", "with a bit of a name flipped", file => FlipLast(file, "Game.dll"u8), "load asset base failed", LostStarts: 1),
        new("metadata", "cut short", CutShort, "load asset metadata failed", LostStarts: 1),
        new("prefabs/xroot", "emptied", file => File.WriteAllBytes(file, []), "load asset prefabs/xroot failed", LostStarts: 1),
        new("ui/font", "with a bit flipped", FlipMiddle, "load asset ui/font failed", LostStarts: 1),
        new("ui/home", "cut short", CutShort, "load asset ui/home failed", LostStarts: 1),
        new("vfile", "deleted", File.Delete, "update count is 6", LostStarts: 0),
        new("vfile", "cut short", CutShort, "downloaded vfile is unreadable", LostStarts: 0),
        new("vfile", "with a dependency misspelt", MisspellDependency, "asset ui/home is recorded with", LostStarts: 0),
    ];

    private int _exceptions;
    private int _silentFaults;
    private int _differences;

    public string Name => "damage";

    public string Description => "a download folder that cannot be written, and stored files damaged between starts";

    public void Run(Report report)
    {
        using var rig = new Rig();
        Refuse(report, rig);
        Obstruct(report, rig, "the download folder", rig.Downloads);
        Obstruct(report, rig, "a bundle's folder", rig.Stored("ui"));

        foreach (var harm in Harms)
        {
            InstallAfresh(rig);
            harm.Apply(rig.Stored(harm.File));
            report.AtMost($"{harm.File} {harm.What}: starts lost", CountLostStarts(rig, harm.Line), harm.LostStarts, "");
            _differences += rig.CountDifferences();
        }

        report.AtMost($"{RandomFlips} random bits flipped, one at a time: most starts lost", FlipRandomBits(rig), 1, "");
        report.AtMost("faults without their line in the log", _silentFaults, 0, "");
        report.AtMost("exception lines", _exceptions, 0, "");
        report.AtMost("files that differ from the CDN's after a recovery", _differences, 0, "");
    }

    private static void InstallAfresh(Rig rig)
    {
        foreach (var (name, bytes) in BundleSource.ReadFolder(rig.Server.Cdn))
        {
            AtomicFile.Write(rig.Stored(name), bytes);
        }
    }

    private static void CutShort(string file) => File.WriteAllBytes(file, File.ReadAllBytes(file)[..^30]);

    private static void FlipMiddle(string file) => Flip(file, new FileInfo(file).Length / 2 * 8);

    private static void FlipLast(string file, ReadOnlySpan<byte> text) => Flip(file, File.ReadAllBytes(file).LastIndexOf(text) * 8);

    private static void Flip(string file, long bit)
    {
        byte[] bytes = File.ReadAllBytes(file);
        bytes[bit / 8] ^= (byte)(1 << (int)(bit % 8));
        File.WriteAllBytes(file, bytes);
    }

    private static void MisspellDependency(string file)
    {
        string json = Encoding.UTF8.GetString(ResMgr.decodeByte(File.ReadAllBytes(file)));
        File.WriteAllBytes(file, Packer.Wrap(Encoding.UTF8.GetBytes(json.Replace("[\"materials\"", "[\"materiams\""))));
    }

    /// <summary>Whether the program gets into the game without an error line. It is ended either way.</summary>
    private static bool Plays(RunningProgram program)
    {
        if (Reaches("Record: StartButtonShow"))
        {
            program.PressStart();
            Reaches("Record: End");
        }

        program.Send(Signal.Terminate);
        return program.WaitForExit() == 0 && program.Count(Player.Error) == 0;

        bool Reaches(string line)
        {
            program.WaitUntil(() => program.Count(line) + program.Count(Player.Error) > 0, line);
            return program.Count(line) > 0;
        }
    }

    // A copy that cannot take the data folder's lock cannot tell whether another has the folder, so it leaves it alone.
    private void Refuse(Report report, Rig rig)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(rig.Home)!);
        File.CreateSymbolicLink(rig.Home, "nowhere/at-all");
        using (var refused = rig.Start())
        {
            bool stopped = refused.WaitForExit() == 1 && refused.Lines.Length == 1
                && refused.Lines[0].StartsWith($"Zorquel cannot take the data folder {rig.Data}", StringComparison.Ordinal);
            report.AtMost("the data folder unwritable: starts that did not stop with one line", stopped ? 0 : 1, 0, "");
        }

        File.Delete(rig.Home);
        using (var program = rig.Start())
        {
            program.EnterGame();
            _exceptions += program.Count(Player.Exception);
            _differences += rig.CountDifferences();
        }

        Directory.Delete(rig.Home, recursive: true);
    }

    // Permissions would not stop root, and the update clears a plain file out of its way. A link to nowhere stays.
    private void Obstruct(Report report, Rig rig, string what, string folder)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        File.CreateSymbolicLink(folder, "nowhere/at-all");
        using (var program = rig.Start())
        {
            // The update says once why it cannot store its record or the bundle, and then tries again in silence.
            program.WaitUntil(() => program.Count(" vfile could not be stored : ") + program.Count(" download asset ui/home failed : ") > 0);
            Thread.Sleep(SecondFailure);
            File.Delete(folder);
            var clock = Stopwatch.StartNew();
            program.WaitForLine("Record: CodeLoad");
            report.AtMost($"{what} unwritable: recovery in the same start", clock.Elapsed.TotalSeconds, RecoveryTargetSeconds, "s");

            program.EnterGame();
            _exceptions += program.Count(Player.Exception);
            _differences += rig.CountDifferences();
        }

        Directory.Delete(rig.Home, recursive: true);
    }

    // A flip may be harmless, in a time stamp say, so neither a line nor a download is expected.
    private int FlipRandomBits(Rig rig)
    {
        var random = new Random(Rig.Seed);
        string[] names = [.. BundleSource.ReadFolder(rig.Server.Cdn).Keys.Order(StringComparer.Ordinal)];
        return Enumerable.Range(0, RandomFlips).Max(flip =>
        {
            InstallAfresh(rig);
            string file = rig.Stored(names[flip % names.Length]);
            Flip(file, random.NextInt64(new FileInfo(file).Length * 8));
            return CountLostStarts(rig, expectedLine: null);
        });
    }

    private int CountLostStarts(Rig rig, string? expectedLine)
    {
        for (int lost = 0; lost < MostStarts; lost++)
        {
            using var program = rig.Start();
            bool played = Plays(program);
            _exceptions += program.Count(Player.Exception);
            _silentFaults += lost == 0 && expectedLine is not null && program.Count(expectedLine) == 0 ? 1 : 0;
            if (played)
            {
                return lost;
            }
        }

        return MostStarts;
    }

    /// <param name="Line">What the first start after it must log.</param>
    /// <param name="LostStarts">How many starts may fail before one plays.</param>
    private sealed record Harm(string File, string What, Action<string> Apply, string Line, int LostStarts);
}
