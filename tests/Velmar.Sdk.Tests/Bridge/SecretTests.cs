using Velmar.Host;

namespace Velmar.Sdk.Tests.Bridge;

public sealed class SecretTests
{
    [Fact]
    public void Credentials_reach_the_caller_but_no_line_of_the_log() => TestHost.RunUnstarted(host =>
    {
        const string Credentials = """{"encryptTrellUser":"hush-1","sign":"hush-2"}""";
        var native = ScriptedNative.Start(host);
        _ = Platform.Init(new() { wxAdSecretKey = "hush-3" });
        var login = Platform.Login(LoginType.Normal);

        native.Deliver(Credentials);
        native.Deliver(Credentials + "||");
        native.Deliver(ScriptedNative.Dispatcher + """{"action":"user_login_show_dialog","extra":{"a":nope,"sign":"hush-4"}}""");
        native.Answer("preload_ad", Credentials);
        native.Answer("user_login_show_dialog", Credentials);

        Assert.Equal(("hush-1", "hush-2"), (host.Await(login).encryptTrellUser, login.Result.sign));
        Assert.Equal(4, host.Log.Errors.Length);
        Assert.DoesNotContain(host.Log.Lines, line => line.Contains("hush"));
        Assert.Contains("""{"encryptTrellUser":"***","sign":"***"}""", host.Log.Lines[^1]);
    });

    [Fact]
    public void Masking_takes_the_whole_value_and_nothing_else() => TestHost.Run(host =>
    {
        (string Line, string Masked)[] table =
        [
            ("""{"SIGN" : "a\"b\\","next":"c"}""", """{"SIGN" : "***","next":"c"}"""),
            ("""{"sign":12345,"sign":"again"}""", """{"sign":***,"sign":"***"}"""),
            ("""{"sign":"cut off""", """{"sign":"***"""),
            ("""{"sign":"cut {"wxAdSecretKey":"b"}""", """{"sign":"***"wxAdSecretKey":"***"}"""),
            ("""{"quoted":"{\"sign\":\"a\\\"b\\\\\",\"n\":1}"}""", """{"quoted":"{\"sign\":\"***\",\"n\":1}"}"""),
            ("""{"design":"a","signs":"b","c":"sign"}""", """{"design":"a","signs":"b","c":"sign"}"""),
            ("""{"wxAdSecretKey":null,"sign":""} "sign":""", """{"wxAdSecretKey":null,"sign":""} "sign":"""),
            ("""{"q":"{\u0022encryptTrellUser\u0022:\u0022a\\u0022b\\\\\u0022,\u0022n\u0022:1}"}""",
                """{"q":"{\u0022encryptTrellUser\u0022:\u0022***\u0022,\u0022n\u0022:1}"}"""),
            ("""\u0022{\\u0022sign\\u0022:\\u0022a\\u0022}\u0022""", """\u0022{\\u0022sign\\u0022:\\u0022***\\u0022}\u0022"""),
            ("""{"\u0073ign":"a","q":"{\"\\u0053IGN\":\"b\"}"}""", """{"\u0073ign":"***","q":"{\"\\u0053IGN\":\"***\"}"}"""),
            ("https://pay.example/r?token=a1&n=6&Sign=b2#top", "https://pay.example/r?token=***&n=6&Sign=***#top"),
            ("https://pay.example/r#token=a1&n=6", "https://pay.example/r#token=***&n=6"),
            ("""{"url":"https://p.example/r?sign=b+2\u0026token=a\u002B1"}""", """{"url":"https://p.example/r?sign=***\u0026token=***"}"""),
            ("https://a.example/?next=https%3A%2F%2Fb.example%2Fr%3Ftoken%3Da1%26sign%3Db2&sign=c3",
                "https://a.example/?next=https%3A%2F%2Fb.example%2Fr%3Ftoken%3D***%26sign%3D***&sign=***"),
            ("https://a.example/?next=wss%3A%2F%2Fg.example%2Fagent%3Fp%3D%257B%2522roleToken%2522%253A%2522a%252B1%2522%257D",
                "https://a.example/?next=wss%3A%2F%2Fg.example%2Fagent%3Fp%3D%257B%2522roleToken%2522%253A%2522***%2522%257D"),
            ("""?signature=a&design=b "token_type":"c" sign=d""", """?signature=a&design=b "token_type":"c" sign=***"""),
            ("""{"token":{"id":1,"k":"a,b"},"sign":["x","]"],"n":2}""", """{"token":***,"sign":***,"n":2}"""),
            ("""{"q":"{\"sign\":{\"k\":\"}\"},\"n\":1}"}""", """{"q":"{\"sign\":***,\"n\":1}"}"""),
            ("""{"e":"{\"sign\":12","n":"keep"} "token": 7""" + "\n   at A.B(Int32 a, Int32 b)",
                """{"e":"{\"sign\":***","n":"keep"} "token": ***""" + "\n   at A.B(Int32 a, Int32 b)"),
            ("""{"q":"{\u0022sign\u0022:\"a\"}","r":"{\"token\":"}""", """{"q":"{\u0022sign\u0022:\"***\"}","r":"{\"token\":"}"""),
            ("""\\\"sign\\\":\\u0022a\\u0022 {"sign":u0022a u0022}""", """\\\"sign\\\":\\u0022***\\u0022 {"sign":***}"""),
            ("<a href=\"https://p.example/r?n=6&amp;token=a1&amp;m=7\">", "<a href=\"https://p.example/r?n=6&amp;token=***&amp;m=7\">"),
        ];
        Assert.All(table, row =>
        {
            Console.Log(row.Line);
            Assert.Equal("[VSDK]: " + row.Masked, host.Log.Lines[^1]);
        });
    });

    [Fact]
    public void Each_form_of_a_secret_in_a_line_is_masked_and_the_line_beside_it_without_one_is_not() => TestHost.Run(host =>
    {
        const string Parameter = "%7B%22roleToken%22%3A%22TOK%2B1%22%2C%22sessId%22%3A1%2C%22connId%22%3A2%2C%22isRestore%22%3A0%7D";
        (string Line, string Masked, string Unchanged)[] table =
        [
            ($"wss://g.example/agent?p={Parameter}&e=x",
                $"wss://g.example/agent?p={Parameter.Replace("TOK%2B1", "***")}&e=x",
                $"wss://g.example/agent?p={Parameter.Replace("roleToken", "roleName")}&e=x"),
            ($"logged in: {new Session("TOK", "SIG", 5)}", "logged in: Session { encryptTrellUser = ***, sign = ***, timestamp = 5 }",
                "logged in: Session { user = u-1, design = d, timestamp = 5 }"),
            (new { token = "TOK", sign = "SIG" }.ToString()!, "{ token = ***, sign = *** }", new { tokens = 2, signal = 3 }.ToString()!),
            ("refused: token=TOK sign: SIG", "refused: token=*** sign: ***", "refused: tokens=2 PublicKeyToken=7cec85d7bea7798e signal: 3"),
            ("Ixo-Token: TOK", "Ixo-Token: ***", "Ixo-Version: 2.0"),
            ("Authorization: Bearer TOK", "Authorization: Bearer ***", "Authorized: yes"),
            ("Cookie: token=TOK; sign=SIG", "Cookie: ***", "Cookies: 2; theme=dark"),
            ("https://cdn.example/r?v=2;token=TOK;sign=SIG", "https://cdn.example/r?v=2;token=***;sign=***", "https://cdn.example/r?v=2;n=1"),
            ("https://cdn.example/dl/token=TOK/sign=SIG/a.zip", "https://cdn.example/dl/token=***/sign=***/a.zip",
                "https://cdn.example/dl/token/sign/a.zip"),
            ("https://uploader:PASS@up.example/logs //uploader:PASS@up.example", "https://uploader:***@up.example/logs //uploader:***@up.example",
                "https://up.example/@uploader:me //cdn.example/icon@2x.png"),
            ("{'token':'TOK','n':1}", "{'token':'***','n':1}", "{'tokens':'TOK','n':1}"),
            ("""{"access_token":"TOK","token_type":"bearer"}""", """{"access_token":"***","token_type":"bearer"}""",
                """{"token_type":"bearer","expires_in":60}"""),
            ("X-Sign: SIG", "X-Sign: ***", "X-Signal: 1"),
            ("retry with Bearer eyJhbGciOi.J9-x_y", "retry with Bearer ***", "retry with the bearer"),
            ("retry with Basic dXBsb2FkZXI6UEFTUw==", "retry with Basic ***", "retry with Basic settings"),
            ("""{"refreshToken":"TOK","clientSecret":"SEC","IXOToken":"TOK","userPassword":"PASS"}""",
                """{"refreshToken":"***","clientSecret":"***","IXOToken":"***","userPassword":"***"}""",
                "Could not load System.Text.Json, Version=10.0.0.0, Culture=neutral, PublicKeyToken=cc7b13ffcd2ddd51"),
            ("""{"upload":"https:\/\/uploader:PASS@up.example\/logs","hook":"https:\/\/TOK@hooks.example"}""",
                """{"upload":"https:\/\/uploader:***@up.example\/logs","hook":"https:\/\/***@hooks.example"}""",
                """{"upload":"https:\/\/up.example\/logs","DESIGN":"x"}"""),
            ($"headers: {string.Join(", ", new Dictionary<string, string> { ["Ixo-Token"] = "TOK", ["Accept"] = "json" })}; {("sign", "SIG")}",
                "headers: [Ixo-Token, ***], [Accept, json]; (sign, ***)", "headers: [Ixo-Version, 2]; at A.B(String token, Int32 n)"),
        ];
        string[] expected = [.. table.SelectMany(row => new[] { row.Masked, row.Unchanged })];

        foreach (var (line, _, unchanged) in table)
        {
            Log.Info(line);
            Log.Info(unchanged);
        }

        Assert.Equal(expected, host.Log.Lines[^expected.Length..]);
        host.Log.Clear();
        foreach (var (line, _, unchanged) in table)
        {
            Log.Exception(new InvalidOperationException(line));
            Log.Exception(new InvalidOperationException(unchanged));
        }

        Assert.Equal(expected.Select(line => "InvalidOperationException: " + line), host.Log.Exceptions);
    });

    [Fact]
    public void The_credentials_in_an_address_stay_out_of_the_log() => TestHost.Run(host =>
    {
        const string Address = "https://pay.example/recharge?token=hush-1&amount=6&sign=hush-2";
        Platform.OpenWebview(new() { url = Address });
        Links.Open(Address);

        Assert.DoesNotContain(host.Log.Lines, line => line.Contains("hush"));
        Assert.Contains("Opening https://pay.example/recharge?token=***&amount=6&sign=***", host.Log.Lines);
    });

    [Fact]
    public void A_long_run_of_backslashes_before_a_secret_keeps_its_text_and_loses_the_secret() => TestHost.Run(host =>
    {
        // What the hardest lines cost is measured by the bench's "masking".
        string run = new('\\', 20_000);
        string line = $"{run}x ?token={run}x";
        Console.Log(line);

        Assert.Equal($"[VSDK]: {run}x ?token=***", host.Log.Lines[^1]);
    });

    [Fact]
    public void Masking_does_not_copy_the_line_for_each_secret() => TestHost.Run(host =>
    {
        string line = string.Concat(Enumerable.Repeat("""{"row":1,"sign":"hush"},""", 4000));
        long before = GC.GetAllocatedBytesForCurrentThread();
        Console.Log(line);

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 20 * line.Length * sizeof(char));
        Assert.Equal("[VSDK]: " + line.Replace("hush", "***"), host.Log.Lines[^1]);
    });

    private sealed record Session(string encryptTrellUser, string sign, long timestamp);
}
