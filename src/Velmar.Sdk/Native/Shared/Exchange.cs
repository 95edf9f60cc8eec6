using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velmar;

namespace VelmarNative;

/// <summary>
/// A request and its answer. The messages carry no call id, so an answer belongs to the latest call of its action, and
/// an earlier call that still waits can only be failed, which it is in the next frame.
/// </summary>
internal static class Exchange
{
    private static readonly Dictionary<string, Action> AbandonLatest = [];

    /// <summary>Sends a request and stores its promise. One that cannot be written or sent leaves the earlier call in place.</summary>
    public static Task<T> Start<T>(ref Promise<T>? stored, string action, object? extra)
    {
        string request = Message.Write(action, extra);
        var promise = new Promise<T>();
        if (Send(promise, action, request))
        {
            stored = promise;
        }

        return promise.Task;
    }

    /// <summary>
    /// Sends a request. True once it has gone out: its call is then the latest, and the caller puts the promise where the
    /// answer looks for it. False when sending failed, which rejects the promise and leaves the earlier call in place.
    /// </summary>
    public static bool Send<T>(Promise<T> promise, string action, string request)
    {
        try
        {
            SDK.VSDKSendMsgToNative(request);
        }
        catch (Exception failure)
        {
            promise.Reject(failure);
            return false;
        }

        // Only now, so that a request that could not be sent leaves the earlier call the latest.
        AbandonLatest.GetValueOrDefault(action)?.Invoke();
        AbandonLatest[action] = () =>
        {
            if (!promise.Task.IsCompleted)
            {
                RoutineRunner.Instance.StartRoutine(FailAsReplaced(promise, action));
            }
        };
        return true;
    }

    /// <summary>Resolves with the result that is made of a success, and rejects a failure with its whole text.</summary>
    public static void Settle<TExtra, T>(Promise<T>? promise, Answer<TExtra> answer, Func<Answer<TExtra>, T> toResult)
    {
        if (!RejectsFailure(promise, answer))
        {
            promise.Resolve(toResult(answer));
        }
    }

    /// <summary>Settles a call that has no result.</summary>
    public static void Settle<TExtra>(Promise<object?>? promise, Answer<TExtra> answer) =>
        Settle(promise, answer, static _ => null);

    /// <summary>Rejects the promise when the answer is a failure or its payload does not fit, and says whether it did.</summary>
    /// <param name="accepted">False for an answer that counts as a failure whatever its code.</param>
    /// <exception cref="InvalidOperationException">There is no promise: the operation was never called.</exception>
    public static bool RejectsFailure<TExtra, T>([NotNull] Promise<T>? promise, Answer<TExtra> answer, bool accepted = true)
    {
        if (promise is null)
        {
            throw new InvalidOperationException($"An answer to \"{answer.Record.action}\" arrived before any call.");
        }

        if ((answer.Succeeded && accepted ? answer.Misfit : new NativeCallException(answer.Text)) is not { } failure)
        {
            return false;
        }

        promise.Reject(failure);
        return true;
    }

    // The caller resumes inside the rejection and may call again at once. A routine runs after the next frame's answers, so
    // callers that replace each other cannot hold up the frame, and the latest of them has had its chance.
    private static IEnumerator FailAsReplaced<T>(Promise<T> promise, string action)
    {
        yield return null;
        if (!promise.Task.IsCompleted)
        {
            promise.Reject(new InvalidOperationException($"A call of \"{action}\" was replaced by a later one."));
        }
    }
}
