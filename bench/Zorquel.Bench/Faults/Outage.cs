using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Zorquel.Testing;

namespace Zorquel.Bench.Faults;

/// <summary>
/// Stops the server for a random while and starts it again. Each operation returns the time from that start to the sign
/// that the program has gone on.
/// </summary>
internal sealed class Outage(Deployment server, RunningProgram program, Random random)
{
    private const int ShortestMs = 500;
    private const int LongestMs = 3000;

    /// <summary>The sign is a request with that in its path. It is left unanswered, for the next outage to cut off.</summary>
    public TimeSpan UntilRequestFor(string pathPart, Action? meanwhile = null)
    {
        var arrival = new TaskCompletionSource();
        return Run(Hold, meanwhile, () => program.WaitUntil(() => arrival.Task.IsCompleted, $"a request for {pathPart}"));

        Task Hold(HttpContext context)
        {
            if (!context.Request.Path.Value!.Contains(pathPart))
            {
                return Task.CompletedTask;
            }

            arrival.TrySetResult();
            return Task.Delay(Timeout.Infinite, context.RequestAborted);
        }
    }

    /// <summary>The sign is the next line with that text.</summary>
    public TimeSpan UntilLine(string text, Action? meanwhile = null) =>
        Run(_ => Task.CompletedTask, meanwhile, () => program.WaitForLine(text));

    private TimeSpan Run(RequestDelegate beforeAnswer, Action? meanwhile, Action waitForSign)
    {
        server.Stop();
        meanwhile?.Invoke();
        Thread.Sleep(random.Next(ShortestMs, LongestMs));

        // The window stays alive throughout.
        program.Window.WaitFrames();

        server.BeforeAnswer = beforeAnswer;
        server.Start();
        long start = Stopwatch.GetTimestamp();
        waitForSign();
        return Stopwatch.GetElapsedTime(start);
    }
}
