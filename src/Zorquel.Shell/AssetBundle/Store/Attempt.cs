/// <summary>Work on files whose failure, of whatever kind, must not end the start-up.</summary>
internal static class Attempt
{
    /// <summary>Null when the work succeeded, and otherwise what it failed with.</summary>
    public static Exception? FailureOf(Action work)
    {
        try
        {
            work();
            return null;
        }
        catch (Exception failure)
        {
            return failure;
        }
    }

    public static bool Try(Action work) => FailureOf(work) is null;
}
