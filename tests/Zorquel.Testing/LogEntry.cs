/*
 * Carries one text, and equals another entry whose text is the same.
 */
namespace Zorquel.Testing;

public sealed record LogEntry(string Text);
