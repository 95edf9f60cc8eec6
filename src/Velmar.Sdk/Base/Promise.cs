namespace Velmar;

/// <summary>
/// A task that is settled from outside, once; a later settlement is logged and ignored. Code that awaits it on the main
/// thread has resumed by the time the settling call returns.
/// </summary>
public sealed class Promise<T>
{
    private readonly TaskCompletionSource<T> _tcs = new();
    private bool _hasResolved;
    private bool _hasRejected;

    public Task<T> Task => _tcs.Task;

    public void Resolve(T result)
    {
        if (!CheckFulfilled())
        {
            _hasResolved = true;
            _tcs.SetResult(result);
        }
    }

    public void Reject(Exception ex)
    {
        if (!CheckFulfilled())
        {
            _hasRejected = true;
            _tcs.SetException(ex);
        }
    }

    private bool CheckFulfilled()
    {
        bool settled = _hasRejected || _hasResolved;
        if (settled)
        {
            Console.Log(_hasRejected ? "promise has rejected" : "promise has resolved");
        }

        return settled;
    }
}
