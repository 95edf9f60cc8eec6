using System.Collections.Concurrent;
using Velmar.Host;

namespace Zorquel.Testing;

/// <summary>
/// The texts that were logged, oldest first. A look at them between frames first tells the log's listeners what they have
/// not heard yet, as the frame loop would on getting control back.
/// </summary>
public sealed class CapturedLog
{
    private readonly ConcurrentQueue<(string Text, LogKind Kind)> _entries = new();

    internal CapturedLog() => Log.LineWritten += (text, _, kind) => _entries.Enqueue((text, kind));

    /// <summary>Every line, whatever its level.</summary>
    public string[] Lines => [.. Entries.Select(entry => entry.Text)];

    public string[] Warnings => Of(LogKind.Warning);

    public string[] Errors => Of(LogKind.Error);

    public string[] Exceptions => Of(LogKind.Exception);

    private ConcurrentQueue<(string Text, LogKind Kind)> Entries
    {
        get
        {
            Log.Tell();
            return _entries;
        }
    }

    /// <summary>Whether any line contains the text.</summary>
    public bool Has(string text) => Entries.Any(entry => entry.Text.Contains(text, StringComparison.Ordinal));

    public void Clear() => Entries.Clear();

    private string[] Of(LogKind kind) => [.. Entries.Where(entry => entry.Kind == kind).Select(entry => entry.Text)];
}
