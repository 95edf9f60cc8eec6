using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using VelmarNative;
using Zorquel.Sandbox.Server;

namespace Velmar.Sdk.Tests.Services;

public sealed class RequestCtlTests
{
    [Fact]
    public void Each_kind_of_request_has_its_shape() => TestHost.RunUnstarted(host =>
    {
        using var server = Serve(host, async context =>
        {
            var request = context.Request;
            string body = await new StreamReader(request.Body).ReadToEndAsync();
            string seen = $"{request.Method} {request.Host}{request.Path}{request.QueryString} {request.ContentType} {body}";
            await context.Response.WriteAsync($$"""{"meta":{"errCode":0},"data":{{Outcome.Json(seen.Trim())}}}""");
        });
        CultureInfo.CurrentCulture = new CultureInfo("") { NumberFormat = { NumberDecimalSeparator = "," } };

        (HttpRequestType Type, string Path, Dictionary<string, object?>? Parameters, string Seen)[] table =
        [
            (HttpRequestType.GET, "/a", [], "GET stat.velmar.example/a"),
            (HttpRequestType.GET, "/a", new() { ["a"] = 1.5, ["b"] = "x y&z" }, "GET stat.velmar.example/a?a=1.5&b=x+y%26z"),
            (HttpRequestType.GET, "/a?v=1", new() { ["b"] = 2 }, "GET stat.velmar.example/a?v=1&b=2"),
            (HttpRequestType.POST, "/a", new() { ["名"] = null, ["e"] = Env.Production },
                """POST stat.velmar.example/a application/json {"名":null,"e":1}"""),
            (HttpRequestType.POST_QUERY, "/a", new() { ["payload"] = "a b=\"c\"", ["unsent"] = 1 },
                "POST stat.velmar.example/a text/plain a b=\"c\""),
            (HttpRequestType.FORM_URLENCODED, "/a", new() { ["k y"] = "é ~&", ["none"] = null },
                "POST stat.velmar.example/a application/x-www-form-urlencoded k%20y=%C3%A9%20~%26&none="),
        ];
        Assert.All(table, row =>
            Assert.Equal(row.Seen,
                host.Await(RequestCtl.SendRequest<string>(row.Type, RequestCtl.StatHost + row.Path, row.Parameters))));

        SdkConfig.Env = Env.Test;
        Assert.Equal("GET apm-test.velmar.example/",
            host.Await(RequestCtl.SendRequest<string>(HttpRequestType.GET, RequestCtl.APMHost, null)));
    });

    [Fact]
    public void The_envelope_decides_the_outcome() => TestHost.RunUnstarted(host =>
    {
        using var server = Serve(host, async context =>
        {
            context.Response.StatusCode = context.Request.Path == "/broken" ? 500 : 200;
            await context.Request.Body.CopyToAsync(context.Response.Body);
        });

        const string Success = """{"meta":{"errCode":0}}""";
        (string Body, string Outcome)[] table =
        [
            ("""{"meta":{"errCode":0},"data":{"a":[1,"二"]}}""", """{"a":[1,"二"]}"""),
            ("""{"meta":{"errCode":0},"data":null}""", "null"),
            (Success, """{"status":"success","message":"No data returned."}"""),
            ("", "failed: Failed to parse 'meta' from response."),
            ("""{"meta":0}""", "failed: Failed to parse 'meta' from response."),
            ("""{"meta":{}}""", "failed: 'errCode' is missing or invalid in 'meta'."),
            ("""{"meta":{"errCode":"0"}}""", "failed: 'errCode' is missing or invalid in 'meta'."),
            ("""{"meta":{"errCode":7,"errMsg":"no"}}""", "failed: HTTP request failed: no"),
            ("""{"meta":{"errCode":7,"errMsg":null}}""", "failed: HTTP request failed: Unknown error"),
        ];
        Assert.All(table, row => Assert.Equal(row.Outcome, Outcome.Of(Echo(row.Body))));
        Assert.Equal("success", Echo(Success).Result!["status"]);
        Assert.StartsWith("failed: HTTP request failed: HTTP 500", Outcome.Of(Echo(Success, "/broken")));
        Assert.IsType<JsonException>(Echo("<html>").Exception?.InnerException);

        Task<Dictionary<string, object?>?> Echo(string body, string path = "/")
        {
            var task = RequestCtl.SendRequest<Dictionary<string, object?>>(
                HttpRequestType.POST_QUERY, RequestCtl.TrellHost + path, new() { ["payload"] = body });
            host.WaitUntil(() => task.IsCompleted);
            return task;
        }
    });

    [Theory]
    [InlineData(HttpRequestType.GET)]
    [InlineData(HttpRequestType.POST_QUERY)]
    [InlineData((HttpRequestType)4)]
    public void A_request_that_cannot_be_built_fails_its_task(HttpRequestType type) => Assert.IsAssignableFrom<ArgumentException>(
        RequestCtl.SendRequest<object>(type, RequestCtl.SAPIHost, new() { ["payload"] = null }).Exception?.InnerException);

    [Fact]
    public void An_answer_that_announces_more_than_any_envelope_fails_before_its_body_is_read() => TestHost.RunUnstarted(host =>
    {
        using var server = Serve(host, async context =>
        {
            context.Response.ContentLength = 1L << 30;
            await context.Response.Body.FlushAsync();
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });

        var request = RequestCtl.SendRequest<object>(HttpRequestType.GET, RequestCtl.StatHost, null);
        host.WaitUntil(() => request.IsCompleted);

        Assert.Equal("HTTP request failed: The answer is longer than 67108864 bytes.", request.Exception?.InnerException?.Message);
    });

    private static LoopbackServer Serve(TestHost host, RequestDelegate answer)
    {
        var server = LoopbackServer.Start(app => app.Run(answer));
        host.Options = host.Options with { HttpHandler = new ExampleDomainRedirect(server) };
        host.Start();
        return server;
    }
}
