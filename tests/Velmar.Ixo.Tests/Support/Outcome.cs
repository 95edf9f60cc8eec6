namespace Velmar.Ixo.Tests.Support;

internal static class Outcome
{
    public static readonly (int, string?) Canceled = (-5, "canceled");
    public static readonly (int, string?) Offline = (-5, "offline");
    public static readonly (int, string?) Answered = (0, null);

    /// <summary>The result of a task that must have completed by now.</summary>
    public static T Now<T>(this Task<T> task)
    {
        Assert.True(task.IsCompleted, "The task is still pending.");
        return task.Result;
    }

    public static (int, string?) CodeAndError(this Task<ReceiveMsg> request) => (request.Now().code, request.Now().error);
}
