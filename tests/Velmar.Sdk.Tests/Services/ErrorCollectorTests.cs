using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Velmar.Host;
using VelmarNative;
using Zorquel.Sandbox.Server;

namespace Velmar.Sdk.Tests.Services;

public sealed class ErrorCollectorTests
{
    [Fact]
    public void An_exception_in_a_component_arrives_once_in_the_collectors_body() => TestHost.RunUnstarted(host =>
    {
        using var collector = new Collector(host);
        collector.Native.Answer("game-init", """{"gameID":"g","gameVersion":"3","env":1}""");
        collector.Native.Answer("sdk-get-userId", """{"userId":"u"}""");
        VelmarNative.DeviceInfo.Init(
            new() { brand = "b", model = "m", platform = "p", system = "s", version = "v", build = "unsent" });
        Log.Error("An error line is no exception line.");
        Probe.On().FirstFrame = () => throw new TracedException("坏了", "at A\r\nat B\n");
        host.Step(2);

        const string Expected = """
            {"user":{"userId":"u"},"game":{"gameId":"g","env":"Test","version":"3"},
            "client":{"brand":"b","model":"m","netType":"wifi","platform":"p","sdk":"v","system":"s","version":"v"},
            "logs":[{"type":"unc-err","socketInfo":{"connectTimes":0,"disconnectTimes":0},
            "requestInfo":{"gameSource":{"downloadTimes":0,"requestTimes":0},
            "platformSource":{"downloadTimes":0,"requestTimes":0}},
            "ext":{"column":0,"line":0,"msg":"TracedException: 坏了","stack":["TracedException: 坏了","at A\r","at B",""]}}]}
            """;
        Assert.Equal(Expected.ReplaceLineEndings(""), collector.NextBody());
    });

    [Fact]
    public void A_first_failure_from_another_thread_arrives_with_its_long_texts_cut() => TestHost.RunUnstarted(host =>
    {
        using var collector = new Collector(host);
        string longest = new('t', 10240);
        var reporter = new Thread(() => Log.Exception(new TracedException(longest, longest)));
        reporter.Start();
        reporter.Join();
        host.Step(2);

        var ext = Assert.Single(collector.NextEntries())["ext"]!;
        string cut = ("TracedException: " + longest)[..10240] + "...[truncated]";
        Assert.Equal([cut, longest], ext["stack"]!.AsArray().GetValues<string>());
    });

    [Fact]
    public void A_failure_logged_as_the_sdk_is_initialised_again_is_posted() => TestHost.RunUnstarted(host =>
    {
        using var collector = new Collector(host);
        Log.Exception(new TracedException("just before", ""));
        collector.Native.Answer("game-init", "{}");

        Assert.Equal("TracedException: just before", (string?)Assert.Single(collector.NextEntries())["ext"]!["msg"]);
    });

    [Theory]
    [InlineData("plain", """{"sign":"***"}""")]
    [InlineData("paused", """{"sign":"***"}""")]
    [InlineData("due", """{"sign":"***"}""")]
    [InlineData("wrapped", """No login: {"sign":"***"}""")]
    [InlineData("uninitialised", null)]
    public void A_failure_that_ends_the_process_arrives_first_and_shows_no_credential(string scenario, string? posted)
    {
        var tests = typeof(StartupHook).Assembly;
        using var program = new RunningProgram(
            tests.GetName().Name!, screen: null, ("DOTNET_STARTUP_HOOKS", tests.Location), (StartupHook.Scenario, scenario));

        Assert.NotEqual(0, program.WaitForExit());
        string? body = program.Lines.SingleOrDefault(line => line.StartsWith('{') && line.Contains("unc-err"));
        Assert.Equal(posted, body is null ? null : (string?)JsonNode.Parse(body)!["logs"]!.AsArray()[^1]!["ext"]!["msg"]);
        Assert.Contains(program.Lines, line => line.Contains("""NativeCallException: {"sign":"***"}"""));
        Assert.DoesNotContain(program.Lines, line => line.Contains("hush"));
    }

    [Fact]
    public void A_refused_login_keeps_its_credentials_out_of_the_log_and_the_report() => TestHost.RunUnstarted(host =>
    {
        var output = new StringWriter();
        host.Options = host.Options with { LogOutput = output };
        using var collector = new Collector(host);
        var login = Platform.Login(LoginType.Normal);
        login.Forget();
        collector.Native.Answer("user_login_show_dialog", """{"encryptTrellUser":"hush-1","sign":"hush-2"}""", errCode: 1);

        string body = collector.NextBody();
        Log.Exception(new InvalidOperationException("No login.", new IOException(login.Exception!.Message)));

        Assert.Contains("NativeCallException", body);
        Assert.DoesNotContain("hush", body + output);
    });

    [Fact]
    public void A_failure_keeps_the_credentials_of_its_text_and_its_trace_out_of_the_report() => TestHost.RunUnstarted(host =>
    {
        using var collector = new Collector(host);
        Log.Exception(new TracedException(
            "No pay at https://pay.example/r?token=hush-1&sign=hush-2", """at Pay({\u0022sign\u0022:\u0022hush-3\u0022})"""));

        var stack = Assert.Single(collector.NextEntries())["ext"]!["stack"]!.AsArray().GetValues<string>();

        Assert.Equal(
            ["TracedException: No pay at https://pay.example/r?token=***&sign=***", """at Pay({\u0022sign\u0022:\u0022***\u0022})"""],
            stack);
    });

    [Fact]
    public void A_failure_whose_cause_names_its_credentials_reaches_the_log_and_the_report_without_them() => TestHost.RunUnstarted(host =>
    {
        var output = new StringWriter();
        host.Options = host.Options with { LogOutput = output };
        using var collector = new Collector(host);
        var cause = new InvalidOperationException("token=hush-1 sign: hush-2");
        Log.Exception(new TypeInitializationException("Game.Session", cause));

        string[] stack = [.. Assert.Single(collector.NextEntries())["ext"]!["stack"]!.AsArray().GetValues<string>()];

        Assert.Contains("Caused by System.InvalidOperationException: token=*** sign: ***", stack);
        Assert.DoesNotContain("hush", string.Concat(stack) + output);
    });

    [Fact]
    public void A_notice_is_posted_and_sent_as_an_event_with_the_users_properties() => TestHost.RunUnstarted(host =>
    {
        using var collector = new Collector(host);
        var properties = new Dictionary<string, object?> { ["level"] = 1 };
        Platform.SetGameUserInfo(properties);
        properties["level"] = 2;
        collector.Native.TakeSent();

        Assert.Throws<ArgumentNullException>(() => Platform.PostAPMLog(new() { message = "no data" }));
        Assert.Throws<ArgumentException>(() => Platform.PostAPMLog(new() { data = new() { ["msg"] = 1 } }));
        Assert.Throws<ArgumentException>(() => Platform.PostAPMLog(new() { data = new() { ["level"] = 1 } }));
        Platform.PostAPMLog(new() { message = "slow", data = new() { ["ms"] = 90 } });
        host.Step();

        Assert.Equal(
            ["""{"action":"report_log_post","extra":{"eventName":"slow","eventType":"track","extra":{"level":2,"ms":90}}}"""],
            collector.Native.TakeSent());
        var entry = Assert.Single(collector.NextEntries());
        Assert.Equal(("game-notice", """{"msg":"slow","ms":90}"""), ((string?)entry["type"], entry["ext"]!.ToJsonString()));
        Assert.Single(properties);
    });

    [Fact]
    public void A_notice_is_posted_without_its_credentials() => TestHost.RunUnstarted(host =>
    {
        using var collector = new Collector(host);
        Platform.PostAPMLog(new()
        {
            message = """refused: {"sign":"hush, and cut off""",
            data = new()
            {
                ["Sign"] = 4711,
                ["logins"] = new[] { new LoginResult { encryptTrellUser = "hush", sign = "" } },
                ["answer"] = """{"sign":"hush"}""",
                ["wxAdSecretKey"] = null,
                ["design"] = ulong.MaxValue,
            },
        });

        const string Expected = """
            "ext":{"msg":"refused: {\"sign\":\"***","Sign":"***","logins":[{"encryptTrellUser":"***","timestamp":0,"sign":""}],
            "answer":"{\"sign\":\"***\"}","wxAdSecretKey":null,"design":18446744073709551615}}]}
            """;
        Assert.EndsWith(Expected.ReplaceLineEndings(""), collector.NextBody());
    });

    [Fact]
    public void Only_the_collectors_post_is_given_up_after_ten_seconds() => TestHost.RunUnstarted(host =>
    {
        int open = 0;
        using var collector = new Collector(host, app => app.Use(async (context, next) =>
        {
            context.Response.OnStarting(() => Task.Delay(Timeout.Infinite, context.RequestAborted));
            context.RequestAborted.Register(() => Interlocked.Decrement(ref open));
            Interlocked.Increment(ref open);
            await next(context);
        }));
        var other = RequestCtl.SendRequest<object>(HttpRequestType.GET, RequestCtl.StatHost, null);
        Platform.PostAPMLog(new() { message = "unheard", data = [] });
        collector.NextBody();

        // The timer keeps real time, so the long frame brings a second post, which carries the entry again.
        host.Step(TimeSpan.FromSeconds(9.9));
        Assert.Equal("unheard", (string?)Assert.Single(collector.NextEntries())["ext"]!["msg"]);
        host.WaitUntil(() => Volatile.Read(ref open) == 3);
        Assert.False(host.Log.Has("apm post err: "));
        host.Step(TimeSpan.FromSeconds(0.1));
        host.WaitUntil(() => host.Log.Has("apm post err: ") && Volatile.Read(ref open) == 2);

        Platform.PostAPMLog(new() { message = "next", data = [] });
        host.StepFor(3);
        Assert.Equal("next", (string?)Assert.Single(collector.NextEntries())["ext"]!["msg"]);
        Assert.False(other.IsCompleted);
    });

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Entries_are_posted_every_three_seconds_until_a_post_of_theirs_has_ended(float scale) => TestHost.RunUnstarted(host =>
    {
        // Once the server has a post, it waits to be told to cut the connection.
        using var cut = new SemaphoreSlim(0);
        using var collector = new Collector(host, app => app.Use(async (context, next) =>
        {
            context.Response.OnStarting(async () =>
            {
                await cut.WaitAsync(context.RequestAborted);
                context.Abort();
            });
            await next(context);
        }));
        FrameTime.Scale = scale;

        Assert.Equal(["a"], PostAfter("a", seconds: 0.1));
        Notice("b");
        host.StepFor(2);
        Assert.Equal(["a", "b", "c"], PostAfter("c", seconds: 1));

        Notice("d");
        cut.Release(2);
        host.WaitUntil(() => host.Log.Lines.Count(line => line.StartsWith("apm post err: ")) == 2);
        Assert.Equal(["d", "e"], PostAfter("e", seconds: 3));

        static void Notice(string message) => Platform.PostAPMLog(new() { message = message, data = [] });

        IEnumerable<string?> PostAfter(string message, double seconds)
        {
            Notice(message);
            host.StepFor(seconds);
            return collector.NextEntries().Select(entry => (string?)entry["ext"]!["msg"]);
        }
    });

    /// <summary>An initialised SDK whose reports reach a real server.</summary>
    private sealed class Collector : IDisposable
    {
        private readonly ConcurrentQueue<string> _bodies = new();
        private readonly TestHost _host;
        private readonly LoopbackServer _server;

        public Collector(TestHost host, Action<WebApplication>? configure = null)
        {
            _host = host;
            _server = LoopbackServer.Start(app =>
            {
                configure?.Invoke(app);
                app.MapErrorCollector(_bodies.Enqueue);
            });
            host.Options = host.Options with { HttpHandler = new ExampleDomainRedirect(_server) };
            Native = ScriptedNative.Start(host);
            _ = Platform.Init(null);
            Native.Answer("game-init", "{}");
        }

        public ScriptedNative Native { get; }

        public string NextBody()
        {
            string? body = null;
            _host.WaitUntil(() => _bodies.TryDequeue(out body));
            return body!;
        }

        public JsonNode[] NextEntries() => [.. JsonNode.Parse(NextBody())!["logs"]!.AsArray().OfType<JsonNode>()];

        public void Dispose() => _server.Dispose();
    }

    private sealed class TracedException(string message, string trace) : Exception(message)
    {
        public override string StackTrace => trace;
    }
}
