/// <summary>Work on files whose failure, of whatever kind, must not end the start-up.</summary>
internal static class Attempt
{
    /// <summary>Null when the work succeeded, and otherwise the reason.</summary>
    public static string? FailureOf(Action work)
    {
        try
        {
            work();
            return null;
        }
        catch (Exception failure)
        {
            return failure.Message;
        }
    }

    public static bool Try(Action work) => FailureOf(work) is null;
}
