namespace Velmar;

public sealed class JoinWechatGroupOption
{
    public string? attr = "";
}

public sealed class GetWechatGroupQrCodeOption
{
    public string? attr = "";
}

public sealed class GetWechatGroupQrCodeResult
{
    public string? activeQrCode;
}

public sealed class CheckHasJoinedWechatGroupResult
{
    public bool hasJoined;
}
