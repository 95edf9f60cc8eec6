/*
 * Runs an update, and in one case the browser start, against a scripted CDN that fails, stalls,
 * cuts answers off or sends wrong bytes, and checks when requests are repeated, what is logged and
 * what reaches the disk. A test scripts the faulty answers for a file name before it calls
 * BeginUpdate; once the script has run out, the CDN serves the real file and the routine can end.
 * The tests then move the host's clock by hand and compare the requests seen and the log with the
 * game time. Dribble hands out a body in parts at the test's command, and ReadCounter tells when
 * the client has taken them, so that the clock moves after the bytes have arrived.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Velmar.Host;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Shell.Tests.AssetBundle;

public sealed class BadNetworkTests
{
    /// <summary>
    /// Eleven bad answers come first, so the twelfth request is the first to get the packed version
    /// file.
    /// </summary>
    [Fact]
    public void A_version_file_that_fails_or_is_hostile_is_refused_whole_and_asked_for_again() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one");
        // Some of these records hold a good entry for "a" beside the bad one, which shows that one
        // bad entry condemns the whole record. The long name comes to 249 characters: "a/" and 247
        // more. The loop below checks the message of the last record by its position, so that one
        // must stay last.
        string[] hostile =
        [
            """{"gds":[{"_name":"a","_md5":"x"},{"_name":"../escaped","_md5":"x"}]}""",
            """{"gds":[{"_name":"vfile","_md5":"x"}]}""",
            """{"gds":[{"_name":"a","_md5":"x"},{"_name":"vfile.journal","_md5":"x"}]}""",
            """{"gds":[{"_name":"VFILE.JOURNAL/a","_md5":"x"}]}""",
            """{"gds":[{"_name":"a","_md5":"x","_deps":["../../elsewhere"]}]}""",
            """{"gds":[{"_md5":"x"}]}""",
            $$"""{"gds":[{"_name":"a/{{new string('x', 247)}}","_md5":"x"}]}""",
            """{"gds":[{"_name":"a","_md5":"x"},{"_name":"b","_md5":"x","_deps":["A"]}]}""",
        ];
        // Three answers that hold no readable record precede the eight wrapped ones. The 3 in the
        // loop below counts them and must change with them.
        cdn.Script("vfile",
        [
            TestCdn.ServerError,
            TestCdn.CutOff,
            TestCdn.Bytes("<html>Welcome to our hotel</html>"u8.ToArray()),
            .. hostile.Select(json => TestCdn.Bytes(Packer.Wrap(Encoding.UTF8.GetBytes(json)))),
        ]);
        var (_, routine) = device.BeginUpdate(host, cdn.Address);

        // The clock stands still while a request is under way, so each pause is measured from the failure that began it.
        for (int failures = 1; failures <= 3 + hostile.Length; failures++)
        {
            // This relies on neighbouring answers failing for different reasons, because a reason
            // that repeats directly adds no further line to the log.
            host.WaitUntil(() => host.Log.Errors.Length == failures);
            // The shortest pause is one second, so 0.95 seconds after a failure no new request may
            // have changed the last log line or the disk.
            host.StepFor(0.95);
            Assert.StartsWith("download manifest error : ", host.Log.Lines[^1]);
            // Every string ends with the empty string, so this pins the message of the eleventh
            // failure alone.
            Assert.EndsWith(failures == 3 + hostile.Length ? "\"A\" cannot be a bundle's name." : "", host.Log.Lines[^1]);
            Assert.Empty(Device.FilesIn(device.Data));
            // After failure n the CDN has seen n requests; the clock moves on until request n + 1
            // is there.
            host.StepUntil(() => cdn.Queries.Length > failures);
        }

        host.WaitUntil(() => routine.IsDone);
        // Neither a journal nor a temporary file may be left beside the bundle and the record.
        Assert.Equal(["GameFiles/a", "GameFiles/vfile"], Device.FilesIn(device.Data));
        Assert.Equal(["a"], cdn.Fetched);
        // The repeated requests and the bundle's own request carry the same query string.
        Assert.Single(cdn.Queries.Distinct());
    });

    [Fact]
    public void A_version_file_that_keeps_failing_is_asked_for_after_pauses_that_double_with_one_line_for_each_reason() =>
        TestHost.RunUnstarted(host =>
        {
            using var device = new Device();
            using var cdn = new TestCdn("a=one");
            // Ten failures give ten pauses, and the eleventh request succeeds.
            cdn.Script("vfile", [.. Enumerable.Repeat(TestCdn.ServerError, 8), TestCdn.CutOff, TestCdn.ServerError]);
            var (_, routine) = device.BeginUpdate(host, cdn.Address);

            // The clock stands still while a request is under way, so it measures the pauses alone.
            List<double> times = [];
            host.StepUntil(() =>
            {
                // Queries counts the requests for the version file as well, while Fetched holds
                // the bundles alone, so the difference is how often the version file was asked
                // for.
                int asked = cdn.Queries.Length - cdn.Fetched.Length;
                // Adds the current time once for each request that is new since the last step, and
                // nothing if there is none.
                times.AddRange(Enumerable.Repeat(Math.Round(FrameTime.GameTime), asked - times.Count));
                return routine.IsDone;
            });

            // The differences are pauses of 1, 2, 4, 8, 16 and 32 seconds and then 60 four times:
            // doubling stops at a minute.
            Assert.Equal([0, 1, 3, 7, 15, 31, 63, 123, 183, 243, 303], times);
            // Eight server errors in a row make one line, the cut-off answer a second, and the
            // server error that returns after it a third, equal to the first.
            Assert.Equal(3, host.Log.Errors.Length);
            Assert.All(host.Log.Errors, error => Assert.StartsWith("download manifest error : ", error));
            Assert.Equal(host.Log.Errors[0], host.Log.Errors[2]);
            Assert.NotEqual(host.Log.Errors[0], host.Log.Errors[1]);
        });

    [Fact]
    public void Bundles_that_wait_out_their_pauses_leave_their_slots_to_the_others() => TestHost.RunUnstarted(host =>
    {
        // One more failing bundle than there are slots: if a pausing bundle kept its slot,
        // "healthy" would find none free.
        string[] failing = [.. Enumerable.Range(0, UpdateDowload.maxWWWCount + 1).Select(number => $"f{number}")];
        using var device = new Device();
        using var cdn = new TestCdn(string.Join(' ', failing.Select(name => $"{name}=one")) + " healthy=one");
        // So many errors that the script cannot run out within the 70 seconds of this test.
        Array.ForEach(failing, name => cdn.Script(name, [.. Enumerable.Repeat(TestCdn.ServerError, 10_000)]));
        var (updater, _) = device.BeginUpdate(host, cdn.Address);

        // The time limit ends the stepping if "healthy" is starved, so that the next line fails
        // instead of the test hanging.
        host.StepUntil(() => File.Exists(device.Stored("healthy")) || FrameTime.GameTime > 70);
        Assert.InRange(FrameTime.GameTime, 0, 5);

        // The file is put in place before the record names it.
        host.WaitUntil(() => Device.RecordIn(device.Downloads).gds.Count(entry => entry._md5 != "?") == 1);
        // Less than a minute has passed, so the failing bundles have not been reported yet.
        Assert.Empty(host.Log.Errors);

        // The screen and the log say once that the start waits on a bundle that keeps failing.
        host.StepUntil(() => FrameTime.GameTime > 70);
        // The log is sorted but the expected names are not; the two agree while the numbers after
        // "f" have one digit, since "f10" sorts before "f2".
        Assert.Equal(
            failing.Select(name => $"the update has waited a minute for asset {name}, which keeps failing : HTTP 500 Internal Server Error"),
            host.Log.Errors.Order(StringComparer.Ordinal));
        // One bundle of all has arrived. With three failing ones, for example, the progress would
        // be 1/4.
        Assert.Equal(1f / (failing.Length + 1), updater.m_curProgress, 1e-6);
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_version_file_longer_than_the_record_may_be_fails_before_its_body_is_read(bool browser) =>
        TestHost.RunUnstarted(host =>
        {
            using var device = new Device();
            using var cdn = new TestCdn("a=one");
            // Announces 67,108,865 bytes, one more than the limit, sends a single byte and then
            // waits until the client hangs up. A client that read on before it judged the length
            // would get no further.
            cdn.Script("vfile", async context =>
            {
                // One byte sends the headers, which announce more than the device keeps as its record.
                context.Response.ContentLength = (64 << 20) + 1;
                await context.Response.Body.WriteAsync(new byte[1], context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            });
            if (browser)
            {
                // BeginUpdate starts the host itself; this branch does without it and so has to do
                // that first.
                host.Start();
                var init = Probe.On().StartRoutine(ABManager.Init(h5mode: true, cdn.Address + "/", manifest: null, "12"));
                host.WaitUntil(() => init.IsDone);
            }
            else
            {
                device.BeginUpdate(host, cdn.Address);
                host.WaitUntil(() => host.Log.Errors.Length == 1);
            }

            // Both ways of starting put their own text in front, so the shared end of the line is
            // compared, with the limit of 67,108,864 bytes.
            Assert.EndsWith($" : The answer is longer than {64 << 20} bytes.", host.Log.Errors[0]);
        });

    [Fact]
    public void A_version_file_must_begin_within_five_seconds_and_may_then_take_as_long_as_it_keeps_up() =>
        TestHost.RunUnstarted(host =>
        {
            using var device = new Device();
            using var cdn = new TestCdn("a=one");
            var reader = new ReadCounter();
            // The handler must be in place before BeginUpdate, which keeps it when it adds the
            // folders to the options and then starts the host.
            host.Options = host.Options with { HttpHandler = reader };

            // 1.1 MB at 200 KB a second, with filler after the record, which readers skip.
            byte[] versionFile = [.. File.ReadAllBytes(Path.Combine(cdn.Folder, "vfile")), .. new byte[1_100_000]];
            var dribble = new Dribble(versionFile, 100_000);
            // The first request meets silence and the second gets the slow body.
            cdn.Script("vfile", TestCdn.Silence, dribble.Answer);
            var (_, routine) = device.BeginUpdate(host, cdn.Address);

            host.WaitUntil(() => cdn.Queries.Length == 1);
            // Five seconds without a byte are enough to fail the first request.
            host.Step(TimeSpan.FromSeconds(5));
            host.WaitUntil(() => host.Log.Errors.Length == 1);
            host.StepUntil(() => cdn.Queries.Length == 2);
            while (dribble.SendNext())
            {
                // The clock may move on after the client has taken all that was sent; otherwise
                // bytes still on their way would count as delay.
                host.WaitUntil(() => reader.Read == dribble.Sent);
                host.Step(TimeSpan.FromSeconds(0.5));
            }

            host.WaitUntil(() => routine.IsDone);
            // The one error comes from the silent answer, so the slow body went through without a
            // failure.
            Assert.Equal(
                [$"download manifest error : Slower than 1024 bytes a second for 5 seconds"],
                host.Log.Errors);
            Assert.Equal(["a"], cdn.Fetched);
        });

    [Fact]
    public void A_bundle_that_falls_thirty_seconds_behind_a_kilobyte_a_second_is_asked_for_again() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one");
        var reader = new ReadCounter();
        host.Options = host.Options with { HttpHandler = reader };
        // One byte at a time, one a second, is far below the 1024 bytes a second that are asked
        // for.
        var dribble = new Dribble(File.ReadAllBytes(Path.Combine(cdn.Folder, "a")), 1);
        cdn.Script("a", dribble.Answer);
        var (_, routine) = device.BeginUpdate(host, cdn.Address);

        host.WaitUntil(() => cdn.Fetched.Length == 1);
        // The counter already holds the version file's bytes, so the bundle's bytes are measured
        // from here.
        long before = reader.Read;
        int seconds = 0;
        // Ends when the bundle is asked for a second time, or when the whole body has gone without
        // that.
        while (cdn.Fetched.Length == 1 && dribble.SendNext())
        {
            // The second condition is needed because a byte released after the client gave up does
            // not arrive.
            host.WaitUntil(() => reader.Read == before + dribble.Sent || cdn.Fetched.Length > 1);
            host.Step(TimeSpan.FromSeconds(1));
            seconds++;
        }

        host.WaitUntil(() => routine.IsDone);
        // Some thirty bytes are worth about 0.03 seconds at 1024 bytes a second, so they hardly
        // put off the limit of 30 seconds.
        Assert.InRange(seconds, 30, 32);
        Assert.Equal(["a", "a"], cdn.Fetched);
        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
        Assert.Equal([$"A request to {cdn.Address}/a failed: Slower than 1024 bytes a second for 30 seconds"], host.Log.Warnings);
    });

    [Fact]
    public void The_pause_after_wrong_bytes_doubles_up_to_a_minute_and_a_minute_of_waiting_is_said_once() => TestHost.RunUnstarted(host =>
    {
        int[] pauses = [1, 2, 4, 8, 16, 32, 60, 60];
        using var device = new Device();
        using var cdn = new TestCdn("a=one");
        // The record names the digest in capitals, so the last attempt succeeds only if the
        // comparison ignores case.
        string upperCase = Device.RecordIn(cdn.Folder).gds[0]._md5.ToUpperInvariant();
        Device.WriteRecord(cdn.Folder, $$"""{"gds":[{"_name":"a","_md5":"{{upperCase}}"}]}""");
        // Eight bodies of 0 to 7 zero bytes: each has the wrong MD5, and no two are alike.
        cdn.Script("a", [.. pauses.Select((_, length) => TestCdn.Bytes(new byte[length]))]);
        var (_, routine) = device.BeginUpdate(host, cdn.Address);

        // The clock stands still during an attempt, so the time between two refusals is the pause.
        int Refusals() => host.Log.Errors.Count(error => error.StartsWith("download asset a failed : ", StringComparison.Ordinal));
        List<float> times = [];
        host.WaitUntil(() => Refusals() == 1 || routine.IsDone);
        while (!routine.IsDone)
        {
            // Entry n is the time of refusal n + 1, and its count afterwards equals the refusals
            // seen, which the wait below relies on.
            times.Add(FrameTime.GameTime);
            // Steps until a timer is pending, so that the wait below begins with the pause already
            // under way.
            while (!host.Clock.HasTimers)
            {
                host.Step();
            }

            host.WaitUntil(() => Refusals() > times.Count || routine.IsDone);
        }

        // The end of the routine closes the last pause: nine times give eight differences.
        times.Add(FrameTime.GameTime);
        Assert.Equal(pauses, times.Zip(times.Skip(1), (earlier, later) => (int)Math.Round(later - earlier)));
        // The attempts go on for about three minutes, yet the waiting is reported a single time.
        Assert.StartsWith(
            "the update has waited a minute for asset a, which keeps failing : Its MD5 is ",
            Assert.Single(host.Log.Errors, error => error.StartsWith("the update", StringComparison.Ordinal)));
        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
    });

    [Fact]
    public void A_failed_transfer_is_repeated_at_once_and_then_after_pauses_that_wrong_bytes_also_double() =>
        TestHost.RunUnstarted(host =>
        {
            using var device = new Device();
            using var cdn = new TestCdn("a=one b=one");
            // The bytes of "b" without the last one: a transfer that completes, but with an MD5
            // that is not that of "a".
            byte[] wrongBytes = File.ReadAllBytes(Path.Combine(cdn.Folder, "b"))[..^1];
            // The cut-off answer is repeated at once, the server error after one second and the
            // wrong bytes after two; the fourth request gets the real bundle.
            cdn.Script("a", TestCdn.CutOff, TestCdn.ServerError, TestCdn.Bytes(wrongBytes));
            var (_, routine) = device.BeginUpdate(host, cdn.Address);

            // Two warnings mean that the immediate repeat has failed too, so the pause of one
            // second has begun.
            host.WaitUntil(() => host.Log.Warnings.Length == 2 && File.Exists(device.Stored("b")));
            host.StepFor(0.95);
            Assert.Equal(["a", "a", "b"], cdn.Fetched);
            Assert.Equal("b", Assert.Single(Device.RecordIn(device.Downloads).gds)._name);

            // Altogether 1.05 seconds have passed since the second failure, so the third request
            // is made and brings the wrong bytes.
            host.StepFor(0.1);
            host.WaitUntil(() => host.Log.Errors.Length > 0);
            // Still short of two seconds: the wrong bytes have doubled the pause that the failed
            // transfers began, and no fourth request is made yet.
            host.StepFor(1.9);
            Assert.StartsWith("download asset a failed : Its MD5 is ", Assert.Single(host.Log.Errors));
            Assert.Equal(["a", "a", "a", "b"], cdn.Fetched);

            host.StepFor(0.2);
            host.WaitUntil(() => routine.IsDone);
            Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
            Assert.Empty(host.Log.Exceptions);
        });

    [Theory]
    [InlineData("missing")]
    [InlineData("cut off")]
    [InlineData("redirected in a loop")]
    public void A_bundle_that_keeps_failing_is_asked_for_again_at_once_and_then_after_pauses_that_double(string fault)
    {
        // The redirection leads back to the same path and query, so following it brings the same
        // answer until the client gives the attempt up.
        RequestDelegate answer = fault switch
        {
            "missing" => context =>
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
            ,
            "cut off" => TestCdn.CutOff,
            _ => context =>
            {
                context.Response.Redirect(context.Request.Path + context.Request.QueryString);
                return Task.CompletedTask;
            }
            ,
        };
        using var device = new Device();
        using var cdn = new TestCdn("a=one");
        cdn.Script("a", [.. Enumerable.Repeat(answer, 10_000)]);
        TestHost.RunUnstarted(host =>
        {
            var (_, routine) = device.BeginUpdate(host, cdn.Address);
            host.WaitUntil(() => cdn.Fetched.Length > 0);
            // The version file is fetched before the bundle, so the times are taken from the
            // bundle's first request.
            double start = FrameTime.GameTime;

            // The clock stands still while a request is under way, so it measures the pauses alone. A redirection is a
            // request of its own, and an attempt may be many.
            List<double> times = [];
            host.StepUntil(() =>
            {
                times.AddRange(Enumerable.Repeat(Math.Round(FrameTime.GameTime - start), cdn.Fetched.Length - times.Count));
                // Pauses of 1, 2, 4 and 8 seconds lead to 15, and the next request would be due at
                // 31. The count stops a client that follows redirections without end.
                return FrameTime.GameTime - start > 20 || times.Count > 1000;
            });

            Assert.Equal([0, 1, 3, 7, 15], times.Distinct());
            // Two attempts fall at the start and one at second 1. If a redirected attempt makes k
            // requests, that is 2k against k, so the ratio holds for any k.
            Assert.Equal(2 * times.Count(time => time == 1), times.Count(time => time == 0));
            Assert.False(routine.IsDone);
            Assert.Single(host.Log.Warnings);
        });
    }

    /// <summary>An answer that the test sends part by part.</summary>
    private sealed class Dribble(byte[] body, int partLength)
    {
        /// <summary>
        /// Starts empty, so Answer sends no part before the first SendNext. Releases add up if they
        /// come before the request does.
        /// </summary>
        private readonly SemaphoreSlim _next = new(0);

        /// <summary>The bytes that were let go so far.</summary>
        public int Sent { get; private set; }

        /// <summary>Lets the next part go; false when the whole body has gone.</summary>
        public bool SendNext()
        {
            if (Sent == body.Length)
            {
                return false;
            }

            // The last part may be shorter: 250 bytes in parts of 100 give 100, 200 and 250.
            Sent = Math.Min(Sent + partLength, body.Length);
            _next.Release();
            return true;
        }

        /// <summary>
        /// Takes one release for each part, in the same steps as SendNext. The releases are used up
        /// by one request, so an instance answers a single one.
        /// </summary>
        public async Task Answer(HttpContext context)
        {
            context.Response.ContentLength = body.Length;
            for (int sent = 0; sent < body.Length; sent += partLength)
            {
                // Ends the wait when the client drops the request, as it does with a body that is
                // too slow.
                await _next.WaitAsync(context.RequestAborted);
                await context.Response.Body.WriteAsync(body.AsMemory(sent, Math.Min(partLength, body.Length - sent)));
                await context.Response.Body.FlushAsync();
            }
        }
    }

    /// <summary>Counts the bytes of the answers' bodies that the client has taken.</summary>
    private sealed class ReadCounter() : DelegatingHandler(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        // Added to by the client's reads while the test polls it, hence the interlocked access on
        // both sides.
        private long _read;

        public long Read => Interlocked.Read(ref _read);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellation)
        {
            var response = await base.SendAsync(request, cancellation);
            var original = response.Content;
            // Wraps the body in a counting stream; bytes are counted as the client reads them, not
            // as they reach the socket.
            response.Content = new StreamContent(new Counted(await original.ReadAsStreamAsync(cancellation), this));
            // New content starts without the old headers, so they are copied, among them the
            // length and type that the server announced.
            foreach (var (name, values) in original.Headers)
            {
                response.Content.Headers.TryAddWithoutValidation(name, values);
            }

            return response;
        }

        private sealed class Counted(Stream inner, ReadCounter counter) : Stream
        {
            public override bool CanRead => true;

            public override bool CanSeek => false;

            public override bool CanWrite => false;

            public override long Length => throw new NotSupportedException();

            public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

            public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellation = default)
            {
                int count = await inner.ReadAsync(buffer, cancellation);
                // At the end of the stream the count is 0 and the total stays as it is.
                Interlocked.Add(ref counter._read, count);
                return count;
            }

            /// <summary>
            /// Goes through ReadAsync, so that synchronous reads are counted too.
            /// </summary>
            public override int Read(byte[] buffer, int offset, int count) =>
                ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

            public override void Flush()
            {
            }

            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

            public override void SetLength(long value) => throw new NotSupportedException();

            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

            protected override void Dispose(bool disposing)
            {
                if (disposing)
                {
                    // Passes the disposal on, so that dropping the answer also releases the real
                    // body beneath it.
                    inner.Dispose();
                }

                base.Dispose(disposing);
            }
        }
    }
}
