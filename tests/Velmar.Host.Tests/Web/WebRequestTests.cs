using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Zorquel.Sandbox.Server;

namespace Velmar.Host.Tests.Web;

public sealed class WebRequestTests
{
    [Fact]
    public void A_post_carries_its_body_and_the_last_value_of_each_header() => TestHost.Run(host =>
    {
        using var server = Serve(async context =>
        {
            string body = await new StreamReader(context.Request.Body).ReadToEndAsync();
            await context.Response.WriteAsync($"{context.Request.ContentType} {context.Request.Headers["Token"]} {body}");
        });
        using var request = WebRequest.Post(server.Address, "你好"u8.ToArray());
        request.SetHeader("Content-Type", "text/plain");
        request.SetHeader("Token", "old");
        request.SetHeader("TOKEN", "new");

        host.Await(request.SendAsync());

        Assert.Equal("text/plain new 你好", request.Text);
    });

    [Fact]
    public void Progress_follows_the_body_and_a_body_cut_short_is_an_error() => TestHost.Run(host =>
    {
        var cut = new TaskCompletionSource();
        using var server = Serve(async context =>
        {
            context.Response.ContentLength = 1000;
            await context.Response.Body.WriteAsync(new byte[250]);
            await cut.Task;
            context.Abort();
        });
        using var request = WebRequest.Get(server.Address).Send();

        host.WaitUntil(() => request.Progress == 0.25f);
        cut.SetResult();
        host.Await(request.Completion);

        Assert.NotNull(request.Error);
        Assert.Empty(request.Data);
    });

    [Fact]
    public void Setting_the_time_of_day_anew_does_not_stall_a_transfer() => TestHost.RunUnstarted(host =>
    {
        var clock = new SettableTimeOfDay(host.Clock);
        host.Options = host.Options with { Clock = clock };
        host.Start();
        var next = new SemaphoreSlim(0);
        using var server = Serve(async context =>
        {
            context.Response.ContentLength = 3;
            for (int sent = 0; sent < 3; sent++)
            {
                await next.WaitAsync(context.RequestAborted);
                await context.Response.Body.WriteAsync(new byte[1]);
                await context.Response.Body.FlushAsync();
            }
        });
        using var request = WebRequest.Get(server.Address);
        request.StallSeconds = 30;
        request.Send();

        next.Release();
        host.WaitUntil(() => request.Progress > 0.3f);
        clock.Shift = TimeSpan.FromHours(1);
        next.Release(2);
        host.Await(request.Completion);

        Assert.Null(request.Error);
    });

    [Fact]
    public void An_error_status_a_time_out_and_a_header_with_a_line_break_fail_with_their_text() => TestHost.Run(host =>
    {
        using var server = Serve(context =>
        {
            context.Response.StatusCode = 500;
            return context.Request.Path == "/slow" ? Task.Delay(Timeout.Infinite, context.RequestAborted) : Task.CompletedTask;
        });
        using var slow = WebRequest.Get(server.Address + "/slow");
        slow.TimeoutSeconds = 2;
        using var forged = WebRequest.Get(server.Address);
        forged.SetHeader("Token", "a\r\nAdmin: yes");

        var slowAnswer = slow.SendAsync();
        host.StepFor(1.9);
        Assert.Equal("HTTP 500 Internal Server Error", FailureOf(WebRequest.Get(server.Address).SendAsync()));
        Assert.Equal("The header \"Token\" is not valid.", FailureOf(forged.SendAsync()));
        Assert.False(slow.IsDone);
        host.StepFor(0.2);
        Assert.Equal("Request timeout", FailureOf(slowAnswer));

        string FailureOf(Task answer) => Assert.Throws<HttpRequestException>(() => host.Await(answer)).Message;
    });

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    public void A_redirect_fails_a_post_and_leads_a_get_on_with_its_headers_only_for_the_same_server(int status) =>
        TestHost.Run(host =>
        {
            using var server = Serve(Answer);
            using var other = Serve(Answer);

            Assert.StartsWith($"HTTP {status} ", Ask(WebRequest.Post($"{server.Address}/?{other.Address}/end", [1])));
            Assert.Equal("token: secret", Ask(WebRequest.Get($"{server.Address}/?/end")));
            Assert.Equal("token: ", Ask(WebRequest.Get($"{server.Address}/?{other.Address}/end")));
            Assert.Matches($"^HTTP {status} .*, a redirect loop$", Ask(WebRequest.Get($"{server.Address}/?/circle")));
            Assert.Matches($"^HTTP {status} .*, after 20 redirects$", Ask(WebRequest.Get($"{server.Address}/?/up")));
            Assert.StartsWith($"HTTP {status} ", Ask(WebRequest.Get($"{server.Address}/?file:///etc/passwd")));

            string Ask(WebRequest request)
            {
                request.SetHeader("Ixo-Token", "secret");
                host.Await(request.Send().Completion);
                return request.Error ?? request.Text;
            }

            Task Answer(HttpContext context)
            {
                if (context.Request.Path == "/end")
                {
                    return context.Response.WriteAsync($"token: {context.Request.Headers["Ixo-Token"]}");
                }

                // "/up" leads on to an address that is new each time.
                context.Response.StatusCode = status;
                context.Response.Headers.Location = context.Request.QueryString.Value is ['?', .. var next]
                    ? next
                    : context.Request.Path.StartsWithSegments("/up") ? $"/up/{Guid.NewGuid()}" : "/circle";
                return Task.CompletedTask;
            }
        });

    [Fact]
    public void A_server_with_an_untrusted_certificate_is_refused_and_the_log_says_so() => TestHost.Run(host =>
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var certificate = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256)
            .CreateSelfSigned(DateTimeOffset.Now.AddDays(-1), DateTimeOffset.Now.AddDays(1));
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Task.Run(async () =>
        {
            await using var secure = new SslStream((await listener.AcceptTcpClientAsync()).GetStream());
            await secure.AuthenticateAsServerAsync(certificate);
            _ = await secure.ReadAsync(new byte[4096]);
            await secure.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n"u8.ToArray());
        });
        using var request = WebRequest.Get($"https://{listener.LocalEndpoint}/vfile").Send();

        host.Await(request.Completion);

        Assert.Contains("UntrustedRoot", request.Error);
        Assert.Equal([$"A request to {request.Url} failed: {request.Error}"], host.Log.Warnings);
    });

    [Fact]
    public void A_proxy_that_refuses_keeps_its_password_out_of_the_error_and_the_log() => TestHost.RunUnstarted(host =>
    {
        using var proxy = new TcpListener(IPAddress.Loopback, 0);
        proxy.Start();
        Task.Run(async () =>
        {
            using var client = await proxy.AcceptTcpClientAsync();
            var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[4096]);
            await stream.WriteAsync("HTTP/1.1 407 Proxy Authentication Required\r\nContent-Length: 0\r\n\r\n"u8.ToArray());
        });
        var withPassword = new WebProxy($"http://user:secret@{proxy.LocalEndpoint}");
        host.Options = host.Options with
        {
            HttpHandler = new SocketsHttpHandler { AllowAutoRedirect = false, Proxy = withPassword },
        };
        host.Start();
        using var request = WebRequest.Get("https://cdn.example/vfile").Send();

        host.Await(request.Completion);

        Assert.Contains($"'http://{proxy.LocalEndpoint}/'", request.Error);
        Assert.Equal([$"A request to {request.Url} failed: {request.Error}"], host.Log.Warnings);
    });

    [Fact]
    public void An_address_gets_one_warning_for_each_new_reason_without_its_secrets() => TestHost.Run(host =>
    {
        using var server = Serve(context =>
        {
            context.Response.StatusCode = int.Parse(context.Request.Query["status"]!);
            if (context.Request.Path == "/long")
            {
                context.Features.Get<IHttpResponseFeature>()!.ReasonPhrase = new string('x', 60_000);
            }

            return Task.CompletedTask;
        });
        string withPassword = server.Address.Replace("//", "//user:password@");
        WebRequest.Get($"{server.Address}/abandoned?status=404").Send().Dispose();

        Ask("a", 404, 404, 503, 404, 200, 404);
        Assert.Equal(
            ["404 Not Found", "503 Service Unavailable", "404 Not Found"],
            host.Log.Warnings.Select(line => line.Replace($"A request to {server.Address}/a failed: HTTP ", "")));

        // What it remembers is bounded: the reasons of one address, and the addresses.
        host.Log.Clear();
        Ask("b", [.. Enumerable.Range(500, 50)]);
        Assert.InRange(host.Log.Warnings.Length, 2, 10);
        host.Await(Task.WhenAll(Enumerable.Range(0, 300).Select(number => Send($"many/{number}", 404))));
        host.Log.Clear();
        Ask("a", 404);
        Assert.Single(host.Log.Warnings);

        // Nor is a server's reason phrase kept whole.
        host.Log.Clear();
        host.Await(Send("long", 404));
        Assert.InRange(Assert.Single(host.Log.Warnings).Length, 300, 500);

        Task Send(string path, int status) => WebRequest.Get($"{withPassword}/{path}?status={status}").Send().Completion;

        void Ask(string path, params int[] statuses) => Array.ForEach(statuses, status => host.Await(Send(path, status)));
    });

    [Theory]
    [InlineData("1.0", "1 2 3")]
    [InlineData("1.1", "1 2 2")]
    public void A_connection_is_used_again_only_if_its_server_keeps_it_open(string version, string used) => TestHost.Run(host =>
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Task.Run(async () =>
        {
            for (int number = 1; ; number++)
            {
                _ = AnswerWithAsync(number, await listener.AcceptTcpClientAsync());
            }
        });

        var answers = Enumerable.Range(0, 3).Select(_ => WebRequest.Post($"http://{listener.LocalEndpoint}", []).SendAsync());

        Assert.Equal(used, string.Join(' ', answers.Select(answer => (char)host.Await(answer)[0])));

        // It never closes first, like a server whose close is still under way.
        async Task AnswerWithAsync(int number, TcpClient connection)
        {
            using var reader = new StreamReader(connection.GetStream());
            var writer = new StreamWriter(reader.BaseStream) { AutoFlush = true };
            while (await reader.ReadLineAsync() is { } line)
            {
                await writer.WriteAsync(line == "" ? $"HTTP/{version} 200 OK\r\nContent-Length: 1\r\n\r\n{number}" : "");
            }
        }
    });

    [Theory]
    [InlineData("{0}/packaged/vfile", true)]
    [InlineData("{0}/packaged/../packaged-not/vfile", false)]
    [InlineData("{0}/packaged-not/vfile", false)]
    [InlineData("file://{0}/packaged-not/vfile", false)]
    public void Local_files_are_read_only_inside_the_packaged_assets(string address, bool readable) => TestHost.Run(host =>
    {
        AtomicFile.Write($"{host.Folder}/packaged/vfile", "content"u8);
        AtomicFile.Write($"{host.Folder}/packaged-not/vfile", "content"u8);
        using var request = WebRequest.Get(string.Format(address, host.Folder)).Send();

        host.Await(request.Completion);

        Assert.Equal(readable ? "content" : "", request.Text);
        Assert.Equal(readable, request.Error is null);
    });

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_receiver_that_fails_with_a_failure_whose_members_throw_ends_the_request_with_an_error(bool inTake, bool inEnd) =>
        TestHost.Run(host =>
        {
            using var server = Serve(context => context.Response.WriteAsync("body"));
            var receiver = new FailingReceiver(inTake, inEnd);
            using var request = WebRequest.Get(server.Address);
            request.Receiver = receiver;

            host.Await(request.Send().Completion);

            Assert.Equal((true, inTake), (request.Error is not null, receiver.Failed));
        });

    [Theory]
    [InlineData("gzip")]
    [InlineData("deflate")]
    [InlineData("br")]
    [InlineData("deflate, gzip")]
    public void An_answer_is_asked_for_unencoded_and_decoded_on_every_path_when_it_comes_encoded_all_the_same(string encoding) =>
        TestHost.Run(host =>
        {
            byte[] content = [.. Enumerable.Range(0, 300_000).Select(i => (byte)(i % 251 * i))];
            ConcurrentQueue<string> asked = [];
            using var server = Serve(async context =>
            {
                asked.Enqueue(context.Request.Headers.AcceptEncoding.ToString());
                context.Response.Headers.ContentEncoding = context.Request.Path == "/odd" ? "compress" : encoding;
                await context.Response.Body.WriteAsync(Encoded(content, encoding));
            });
            var collected = new CollectingReceiver();
            using var held = WebRequest.Get(server.Address);
            using var posted = WebRequest.Post(server.Address, [1]);
            using var received = WebRequest.Get(server.Address);
            received.Receiver = collected;
            using var odd = WebRequest.Get(server.Address + "/odd");

            host.Await(Task.WhenAll(new[] { held, posted, received, odd }.Select(request => request.Send().Completion)));

            Assert.Equal(content, held.Data);
            Assert.Equal(content, posted.Data);
            Assert.Equal(content, collected.Bytes.ToArray());
            Assert.Equal("The answer is encoded as \"compress\", which is not understood.", odd.Error);
            Assert.Equal(["identity", "identity", "identity", "identity"], asked);
        });

    [Theory]
    [InlineData(" GZIP ", null)]
    [InlineData("identity, gzip", null)]
    [InlineData("gzip,, identity", null)]
    [InlineData("gzip;q=1", "The answer is encoded as \"gzip;q=1\", which is not understood.")]
    [InlineData("gzip br", "The answer is encoded as \"gzip br\", which is not understood.")]
    public void An_encoding_named_oddly_is_decoded_or_refused_and_never_taken_for_the_body(string named, string? error) =>
        TestHost.Run(host =>
        {
            byte[] content = [.. Enumerable.Range(0, 10_000).Select(i => (byte)(i % 251 * i))];
            using var server = Serve(async context =>
            {
                context.Response.Headers.ContentEncoding = named;
                await context.Response.Body.WriteAsync(Encoded(content, "gzip"));
            });
            using var request = WebRequest.Get(server.Address);

            host.Await(request.Send().Completion);

            Assert.Equal(error, request.Error);
            Assert.Equal(error is null ? content : [], request.Data);
        });

    [Theory]
    [InlineData("announced", 1L << 30, "The answer is longer than 1048576 bytes.")]
    [InlineData("chunked", 1L << 30, "The answer is longer than 1048576 bytes.")]
    [InlineData("identity", 1L << 30, "The answer is longer than 1048576 bytes.")]
    [InlineData("gzip", 1L << 30, "The answer is longer than 1048576 bytes.")]
    [InlineData("announced", 1L << 20, null)]
    [InlineData("chunked", 1L << 20, null)]
    [InlineData("gzip", 1L << 20, null)]
    public void An_answer_longer_than_the_limit_is_refused_before_it_takes_that_memory(string kind, long length, string? error) =>
        TestHost.Run(host =>
        {
            using var server = Serve(async context =>
            {
                if (kind is "announced" or "identity")
                {
                    // Only the announced length can refuse it, since no byte of the body comes before that.
                    context.Response.ContentLength = length;
                    if (kind == "identity")
                    {
                        context.Response.Headers.ContentEncoding = "identity";
                    }

                    await context.Response.Body.FlushAsync();
                    if (length > 1 << 20)
                    {
                        await Task.Delay(Timeout.Infinite, context.RequestAborted);
                    }
                }

                // A few kilobytes that inflate to the whole length: the limit is on what they inflate to.
                var body = context.Response.Body;
                if (kind == "gzip")
                {
                    context.Response.Headers.ContentEncoding = "gzip";
                    body = new GZipStream(body, CompressionLevel.Fastest, leaveOpen: true);
                }

                await using var _ = body;
                byte[] part = new byte[64 << 10];
                for (long sent = 0; sent < length; sent += part.Length)
                {
                    await body.WriteAsync(part, context.RequestAborted);
                }
            });
            using var request = WebRequest.Get(server.Address);
            request.MostBytes = 1 << 20;

            host.Await(request.Send().Completion);

            Assert.Equal((error, error is null ? length : 0), (request.Error, request.Data.LongLength));
        });

    [Fact]
    public void A_body_that_starts_fast_and_then_stops_ends_within_its_window() => TestHost.Run(host =>
    {
        using var server = Serve(async context =>
        {
            context.Response.ContentLength = 10 << 20;
            await context.Response.Body.WriteAsync(new byte[1 << 20]);
            await context.Response.Body.FlushAsync();
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        using var request = WebRequest.Get(server.Address);
        request.StallSeconds = 30;
        request.Send();

        // A mebibyte at the slowest rate would be worth 17 minutes.
        host.WaitUntil(() => request.Progress >= 0.1f);
        host.StepFor(29);
        Assert.False(request.IsDone);
        host.StepFor(2);
        host.WaitUntil(() => request.IsDone);

        Assert.Equal("Slower than 1024 bytes a second for 30 seconds", request.Error);
    });

    [Fact]
    public void A_slow_start_of_the_answer_leaves_its_body_the_whole_window() => TestHost.Run(host =>
    {
        var (asked, begin, rest) = (new TaskCompletionSource(), new TaskCompletionSource(), new TaskCompletionSource());
        using var server = Serve(async context =>
        {
            asked.SetResult();
            await begin.Task;
            context.Response.ContentLength = 2;
            await context.Response.Body.WriteAsync(new byte[1]);
            await context.Response.Body.FlushAsync();
            await rest.Task;
            await context.Response.Body.WriteAsync(new byte[1]);
        });
        using var request = WebRequest.Get(server.Address);
        request.StallSeconds = 30;
        request.Send();

        host.Await(asked.Task);
        host.StepFor(25);
        begin.SetResult();
        host.WaitUntil(() => request.Progress == 0.5f);
        host.StepFor(20);
        rest.SetResult();
        host.Await(request.Completion);

        Assert.Null(request.Error);
    });

    [Theory]
    [InlineData("https", "http", false)]
    [InlineData("https", "https", true)]
    [InlineData("http", "https", true)]
    public void A_redirect_may_not_leave_https(string from, string to, bool followed) => TestHost.RunUnstarted(host =>
    {
        var handler = new Redirecting($"{to}://cdn.example/b");
        host.Options = host.Options with { HttpHandler = handler };
        host.Start();
        using var request = WebRequest.Get($"{from}://cdn.example/a").Send();

        host.Await(request.Completion);

        Assert.Equal(followed ? "reached" : "HTTP 302 Found", request.Error ?? request.Text);
        Assert.Equal(followed ? 2 : 1, handler.Asked.Count);
    });

    private static byte[] Encoded(byte[] content, string encodings)
    {
        foreach (string encoding in encodings.Split(", "))
        {
            var output = new MemoryStream();
            using (Stream encoder = encoding switch
            {
                "gzip" => new GZipStream(output, CompressionLevel.Fastest),
                "deflate" => new ZLibStream(output, CompressionLevel.Fastest),
                _ => new BrotliStream(output, CompressionLevel.Fastest),
            })
            {
                encoder.Write(content);
            }

            content = output.ToArray();
        }

        return content;
    }

    private sealed class FailingReceiver(bool inTake, bool inEnd) : IBodyReceiver
    {
        public bool Failed { get; private set; }

        public bool Take(ReadOnlyMemory<byte> part) => inTake ? throw new TreacherousException() : true;

        public void End(bool failed)
        {
            Failed = failed;
            if (inEnd)
            {
                throw new TreacherousException();
            }
        }
    }

    private sealed class CollectingReceiver : IBodyReceiver
    {
        public MemoryStream Bytes { get; } = new();

        public bool Take(ReadOnlyMemory<byte> part)
        {
            Bytes.Write(part.Span);
            return true;
        }

        public void End(bool failed)
        {
        }
    }

    /// <summary>Leads "/a" on to one address, and answers there.</summary>
    private sealed class Redirecting(string next) : HttpMessageHandler
    {
        public ConcurrentQueue<Uri> Asked { get; } = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellation)
        {
            Asked.Enqueue(request.RequestUri!);
            var answer = request.RequestUri!.AbsolutePath == "/a"
                ? new HttpResponseMessage(HttpStatusCode.Found) { Headers = { Location = new Uri(next) } }
                : new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("reached") };
            return Task.FromResult(answer);
        }
    }

    private static LoopbackServer Serve(RequestDelegate handler) => LoopbackServer.Start(app => app.Run(handler));

    /// <summary>A clock whose time of day can be set, as a device's can, while its stopwatch and timers run on.</summary>
    private sealed class SettableTimeOfDay(TimeProvider inner) : TimeProvider
    {
        public TimeSpan Shift { get; set; }

        public override long TimestampFrequency => inner.TimestampFrequency;

        public override DateTimeOffset GetUtcNow() => inner.GetUtcNow() + Shift;

        public override long GetTimestamp() => inner.GetTimestamp();

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            inner.CreateTimer(callback, state, dueTime, period);
    }
}
