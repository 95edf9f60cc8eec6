using System.Text.RegularExpressions;

namespace Velmar.Host.Tests.Loop;

public sealed class FailureTextTests
{
    [Fact]
    public void A_failure_that_aggregates_hold_again_and_again_is_told_once_and_their_swollen_messages_are_left_out()
    {
        // Twenty levels that each hold the one below twice: walked as a tree, two million causes and a 40 MB message.
        Exception failure = new InvalidOperationException("leaf");
        for (int level = 1; level <= 20; level++)
        {
            failure = new AggregateException($"level {level}", failure, failure);
        }

        string trace = FailureText.Trace(failure);

        var told = Regex.Matches(trace, @"Caused by System\.AggregateException: (level \d+|\(message left out)");
        // Levels 13 and up hold more than 10,000 messages each.
        Assert.Equal(
            [.. Enumerable.Repeat("(message left out", 7), .. Enumerable.Range(4, 9).Reverse().Select(level => $"level {level}")],
            told.Select(cause => cause.Groups[1].Value));
        Assert.EndsWith("\n(4 more causes left out)", trace);
        Assert.Equal("(message left out: it holds more than 10000 messages)", FailureText.Message(failure));
    }
}
