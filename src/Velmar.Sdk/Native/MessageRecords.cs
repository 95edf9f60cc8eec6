namespace VelmarNative;

/// <summary>A message to the native layer.</summary>
public sealed class MsgRequest<T>
{
    public string? action;
    public T? extra;
}

/// <summary>An answer or an event of the native layer.</summary>
public sealed class MsgResponse<T>
{
    public string? action;
    public T? extra;
    public Meta? meta;
}

public sealed class Meta
{
    /// <summary>0 is success, and every other value a failure.</summary>
    public int errCode;
}
