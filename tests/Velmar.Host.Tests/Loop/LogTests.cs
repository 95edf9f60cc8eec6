/*
 * Pins down when and in what order listeners of Log.LineWritten hear lines. With a running engine,
 * lines from any thread are kept and told on the main thread by the loop, so tests write first,
 * check, then step. Without an engine the writing call tells them itself. The rest covers
 * listeners that log, throw, subscribe or create components while being told, since each of these
 * could feed the telling that calls them.
 */
namespace Velmar.Host.Tests.Loop;

public sealed class LogTests
{
    [Fact]
    public void A_listener_hears_each_line_in_order_on_the_main_thread_once_the_call_that_wrote_it_is_back_in_the_loop() =>
        TestHost.Run(host =>
        {
            int main = Environment.CurrentManagedThreadId;
            bool writing = false;
            List<string> heard = [];
            Log.LineWritten += (text, _, _) =>
            {
                // The engine may write lines of its own, so only the test's lines are recorded.
                if (text.StartsWith("line ", StringComparison.Ordinal))
                {
                    string thread = Environment.CurrentManagedThreadId == main ? "main" : "another thread";
                    heard.Add($"{text}, heard {(writing ? "while it is written" : "after")} on {thread}");
                }
            };

            Probe.On().Frame = () => Write("line in a frame");
            Write("line between frames");
            // Waiting here fixes the order: this line is written after the one between frames and
            // before the step that writes the line in a frame.
            Task.Run(() => Log.Info("line from another thread")).Wait();
            Assert.Empty(heard);

            host.Step();

            string[] expected =
            [
                "line between frames, heard after on main",
                "line from another thread, heard after on main",
                "line in a frame, heard after on main",
            ];
            Assert.Equal(expected, heard);

            void Write(string text)
            {
                // The flag is up only during the call to Log, so a listener called from inside
                // that call would record "while it is written".
                writing = true;
                Log.Warning(text);
                writing = false;
            }
        });

    [Fact]
    public void A_listener_that_logs_or_fails_at_every_line_holds_up_no_frame() => TestHost.RunUnstarted(host =>
    {
        var output = new StringWriter();
        host.Options = host.Options with { LogOutput = output };
        host.Start();
        int echoes = 0;
        Log.LineWritten += (text, _, _) =>
        {
            echoes += text == "echo" ? 1 : 0;
            // This also answers its own echo, so a telling that went on until no line was left
            // would never end.
            Log.Info("echo");
        };
        Log.LineWritten += (_, _, _) => throw new InvalidOperationException("deaf");

        Log.Info("first");
        host.Step(10);

        // Each echo is heard at the next telling, so they go on, a few to a frame.
        Assert.InRange(echoes, 10, 100);
        // The listener's failure goes to the output but is not told to listeners; otherwise every
        // failure would be a new line to fail at.
        Assert.Empty(host.Log.Exceptions);
        Assert.Contains("EXCEPTION InvalidOperationException: deaf", output.ToString());
    });

    [Fact]
    public void Without_an_engine_a_line_is_heard_before_the_write_returns_and_a_listeners_own_at_the_next_write() =>
        TestHost.RunUnstarted(host =>
        {
            const int Lines = 2000;
            List<string> heard = [];
            int listening = 0, together = 0;
            Log.LineWritten += (text, _, _) =>
            {
                // The count is above one only if a second thread enters while another is still in
                // the listener, so together stays 0 when telling is exclusive.
                together += Interlocked.Increment(ref listening) > 1 ? 1 : 0;
                // The writers search this list while the other thread may be adding to it, so both
                // sides take the same lock.
                lock (heard)
                {
                    heard.Add(text);
                }

                if (text == "first")
                {
                    Log.Info("echo");
                }

                Interlocked.Decrement(ref listening);
            };

            // Two threads at once: one teller at a time, and each line heard before its own write returns.
            int unheard = 0;
            Parallel.For(0, 2, new ParallelOptions { MaxDegreeOfParallelism = 2 }, writer =>
            {
                for (int i = 0; i < Lines; i++)
                {
                    Log.Info($"{writer}.{i}");
                    lock (heard)
                    {
                        unheard += heard.Contains($"{writer}.{i}") ? 0 : 1;
                    }
                }
            });

            Assert.Equal((0, 0), (together, unheard));
            foreach (string writer in new[] { "0.", "1." })
            {
                string[] expected = [.. Enumerable.Range(0, Lines).Select(i => writer + i)];
                // Only the order within one writer is fixed; how the two mix depends on the
                // scheduler, so each is compared by itself.
                Assert.Equal(expected, heard.Where(text => text.StartsWith(writer, StringComparison.Ordinal)));
            }

            heard.Clear();
            Log.Info("first");
            Assert.Equal(["first"], heard);
            Log.Info("second");
            // The echo was written while "first" was being told, so it waits; the next write tells
            // it before its own line, which keeps the order of writing.
            Assert.Equal(["first", "echo", "second"], heard);
        });

    [Fact]
    public void Quitting_ends_and_leaves_nothing_alive_though_a_listener_makes_a_component_for_every_line_it_hears() => TestHost.Run(host =>
    {
        List<Probe> made = [];
        Log.LineWritten += (_, _, _) =>
        {
            // The limit turns a hang into a failure.
            if (made.Count < 1000)
            {
                var probe = Probe.On("made");
                // Each destruction writes a line, and each line heard makes another component, so
                // quitting has to break this circle itself.
                probe.Destroyed = () => Log.Info("made goes");
                made.Add(probe);
            }
        };
        Log.Info("start");
        // The step lets the listener hear "start", so at least one component exists before the
        // engine quits.
        host.Step();

        Engine.Quit();

        Assert.InRange(made.Count, 1, 10);
        Assert.DoesNotContain(made, probe => probe.IsAlive);
    });

    [Fact]
    public void A_listener_hears_only_the_lines_written_while_it_listens() => TestHost.Run(host =>
    {
        List<string> heard = [];
        LogCallback late = (text, _, _) => heard.Add("late " + text);
        LogCallback gone = (text, _, _) => heard.Add("gone " + text);
        Log.Info("before");
        Log.LineWritten += (text, _, _) =>
        {
            heard.Add("first " + text);
            if (text == "a")
            {
                Log.LineWritten -= gone;
                Log.LineWritten += late;
            }
        };
        Log.LineWritten += gone;
        Log.Info("a");
        Log.Info("b");

        host.Step();

        // Both lines were written before the step. The late listener was not there when they were
        // written, and the gone one is removed during the telling of "a", before its own turn, so
        // neither hears anything. "before" precedes them all.
        Assert.Equal(["first a", "first b"], heard);
    });

    [Fact]
    public void Listeners_hear_lines_from_many_threads_in_the_order_of_the_console() => TestHost.RunUnstarted(host =>
    {
        var output = new StringWriter();
        host.Options = host.Options with { LogOutput = output };
        host.Start();
        output.GetStringBuilder().Clear();
        List<string> heard = [];
        // No lock is needed around this list: the parallel writers only leave their lines, and the
        // listener runs later, in the step on the main thread.
        Log.LineWritten += (text, _, _) => heard.Add(text);

        Parallel.For(0, 8, writer =>
        {
            for (int i = 0; i < 2000; i++)
            {
                Log.Info($"{writer}.{i}");
            }
        });
        host.Step();

        // The text starts after 19 characters: 12 for the time, a space, and 6 for the padded
        // level, as in "INFO  ".
        string[] printed = [.. output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line[19..])];
        Assert.Equal(printed, heard);
    });

    [Fact]
    public void The_lines_of_a_headless_run_are_heard_when_it_returns() => TestHost.Run(host =>
    {
        List<string> heard = [];
        Log.LineWritten += (text, _, _) => heard.Add(text);

        // The task is already complete when it is returned, so there may be no later frame to tell
        // the line in; it must be heard before RunHeadless returns.
        Engine.RunHeadless(() =>
        {
            Log.Info("done at once");
            return Task.CompletedTask;
        });

        Assert.Equal(["done at once"], heard);
    });

    [Fact]
    public void Control_characters_are_escaped_on_the_console_and_heard_as_they_were_written() => TestHost.RunUnstarted(host =>
    {
        var output = new StringWriter();
        host.Options = host.Options with { LogOutput = output };
        host.Start();
        output.GetStringBuilder().Clear();
        const string chat = "chat: \u001b[2J\u001b]0;owned\u0007\vtab\there\r\nnext\u009b1A\0\u007f end";

        Log.Info(chat);

        Assert.EndsWith(
            @" INFO  chat: \u001B[2J\u001B]0;owned\u0007\u000Btab\there\nnext\u009B1A\u0000\u007F end" + Environment.NewLine,
            output.ToString());
        Assert.Equal(chat, host.Log.Lines[^1]);
    });
}
