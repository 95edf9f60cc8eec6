namespace VelmarNative;

public sealed class ExtraDataDialogLoginRequest
{
    public bool isHiddenClose;
    public bool agreeProtocol;
}

public sealed class ExtraDataDialogLoginResponse
{
    public string? encryptTrellUser;
    public string? sign;
    public long timestamp;
}

public sealed class DialogLoginResult
{
    public string? encryptTrellUser;
    public string? sign;
    public int timestamp;
}
