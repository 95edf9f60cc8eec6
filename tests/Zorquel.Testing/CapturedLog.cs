using System.Collections.Concurrent;
using Velmar.Host;

namespace Zorquel.Testing;

/// <summary>The texts that were logged, oldest first.</summary>
public sealed class CapturedLog
{
    private readonly ConcurrentQueue<(string Text, LogKind Kind)> _entries = new();

    internal CapturedLog() => Log.LineWritten += (text, _, kind) => _entries.Enqueue((text, kind));

    /// <summary>Every line, whatever its level.</summary>
    public string[] Lines => [.. _entries.Select(entry => entry.Text)];

    public string[] Warnings => Of(LogKind.Warning);

    public string[] Errors => Of(LogKind.Error);

    public string[] Exceptions => Of(LogKind.Exception);

    /// <summary>Whether any line contains the text.</summary>
    public bool Has(string text) => _entries.Any(entry => entry.Text.Contains(text, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();

    private string[] Of(LogKind kind) => [.. _entries.Where(entry => entry.Kind == kind).Select(entry => entry.Text)];
}
