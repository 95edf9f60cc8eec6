namespace Velmar.Host;

/// <summary>A load that can be polled, or yielded from a routine. Its outcome appears on the main thread.</summary>
public sealed class Loading<T> : WaitInstruction, IDisposable
    where T : class
{
    private readonly WebRequest? _download;
    private string? _error;

    internal Loading(WebRequest? download = null) => _download = download;

    public bool IsDone { get; private set; }

    /// <summary>What was loaded; null until it is done, and when there was nothing fit to load.</summary>
    public T? Result { get; private set; }

    /// <summary>Why it failed, where the content is not to blame: its web request's error text, or a lack of memory.</summary>
    public string? Error => _download?.Error ?? _error;

    public float Progress => IsDone ? 1 : _download?.Progress ?? 0;

    public override bool KeepWaiting => !IsDone;

    /// <summary>Abandons a load that is still under way, which is then done without a result.</summary>
    public void Dispose()
    {
        IsDone = true;
        _download?.Dispose();
    }

    internal void Finish(T? result, string? error = null) => (Result, _error, IsDone) = (result, error, true);
}
