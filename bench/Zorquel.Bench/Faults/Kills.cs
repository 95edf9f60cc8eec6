/*
 * Kills the program again and again during an update and checks that what stays on the device can
 * be resumed. One rig serves all the starts, so each start meets what the kill before it left.
 * Before a start, the bundles still missing are counted from the two records, and the program must
 * announce the same number. After a kill, the record is held against the stored files. A last
 * start, left to run, must end with the CDN's files.
 */
using Velmar.Host;
using Zorquel.Testing;

namespace Zorquel.Bench.Faults;

/// <summary>Half of the kills strike a first install, and half an update that replaces what was stored until then.</summary>
internal sealed class Kills : IMeasurement
{
    private const int Count = 50;
    private const int LatestKillMs = 300;

    // At three bundles a frame, more than half of the starts can fetch between them.
    private const int Bundles = 1500;
    private const int BundleSize = 32 * 1024;

    public string Name => "kills";

    public string Description => "50 SIGKILLs at random moments of an update, each followed by a new start";

    public void Run(Report report)
    {
        var random = new Random(Rig.Seed);
        using var rig = new Rig();
        int missed = 0, wrongCounts = 0, wrongRecords = 0, complaints = 0, inMidWrite = 0;
        for (int kill = 0; kill < Count; kill++)
        {
            // With 50 kills this holds at 0 and 25. The second call reuses the bundle names with
            // new bytes, so stored bundles become outdated.
            if (kill % (Count / 2) == 0)
            {
                rig.PublishNoise(Bundles, BundleSize, random);
            }

            // Returns once the update count is logged, so the random pause of 0 to 299 ms runs
            // from there.
            using var program = Resume();
            Thread.Sleep(random.Next(LatestKillMs));
            program.Send(Signal.Kill);
            program.WaitForExit();

            missed += program.Count("Record: CodeLoad");
            complaints += CountComplaints(program);
            wrongRecords += Digests(rig.Downloads).Count(entry => !IsTrue(entry.Digest, rig.Stored(entry.Name)));
            inMidWrite += HasPartialFiles(rig.Data) ? 1 : 0;
        }

        report.Figure("kills", Count, "");
        report.Figure("kills that left a half-written file", inMidWrite, "");
        report.Figure("bundles left for the last start", CountMissing(rig), "");
        // Must precede the reports below, as it can still raise wrongCounts.
        using var last = Resume();
        last.EnterGame();

        report.AtMost("kills that came after the update", missed, 0, "");
        report.AtMost("starts that fetched more or less than what was missing", wrongCounts, 0, "");
        report.AtMost("bundles recorded with a digest that is not their own", wrongRecords, 0, "");
        report.AtMost("lines about an error, an exception or a damaged file", complaints + CountComplaints(last), 0, "");
        report.AtMost("files that differ from the CDN's at the end", rig.CountDifferences(), 0, "");

        RunningProgram Resume()
        {
            // Counted before the start, because the running program changes the record.
            int missing = CountMissing(rig);
            var program = rig.Start();
            wrongCounts += program.WaitForNumber("update count is ") == missing ? 0 : 1;
            return program;
        }
    }

    // Not every warning: a machine without a sound card gets one at each start.
    private static int CountComplaints(RunningProgram program) =>
        new[] { Player.Error, Player.Exception, "is unreadable", "is not on the device" }.Sum(program.Count);

    /// <summary>
    /// Name and digest are compared as a pair, so an outdated bundle or one marked "?" counts as
    /// missing.
    /// </summary>
    private static int CountMissing(Rig rig) => Digests(rig.Server.Cdn).Except(Digests(rig.Downloads)).Count();

    // "?" is the record's word for a bundle that was being replaced.
    private static bool IsTrue(string digest, string file) => digest == "?" || digest == BundleDigest.Of(File.ReadAllBytes(file));

    private static bool HasPartialFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*" + AtomicFile.TemporarySuffix, SearchOption.AllDirectories).Any();

    /// <summary>
    /// Without a record the list is empty, and everything on the CDN counts as missing.
    /// </summary>
    private static IEnumerable<(string Name, string Digest)> Digests(string folder) =>
        DeviceRecord.Read(folder + "/")?.gds.Select(entry => (entry._name, entry._md5)) ?? [];
}
