using Velmar.Ixo.Data;

/// <summary>The request of "login_getdynamicconfig".</summary>
public sealed class Launch_GetDynamicConfig : ReqBase
{
    public string? id;
}

/// <summary>The answer to "login_getdynamicconfig".</summary>
public sealed class Launch_RDynamicConfig : RespBase
{
    /// <summary>A value tree: a <see cref="DynamicData"/> or a single <see cref="LaunchInfo"/>.</summary>
    public object? data;
}

[Serializable]
public sealed class RespMeta
{
    public int errCode;
    public string? errMsg;
}

[Serializable]
public sealed class RespSwitchStatus
{
    public RespMeta? meta;
    public int[]? data;
}
