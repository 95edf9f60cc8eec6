namespace VelmarNative;

public sealed class ExtraDataInitRequest
{
    public string vsdkVersion = "0.0.1";
    public bool hideProtocolView;
}

/// <summary>The environment is 0 for production; every other number means test.</summary>
public sealed class ExtraDataInitResponse
{
    public string? gameID;
    public int env;
    public string? gameVersion;
    public string? channel;
    public string? distinctId;
    public int statusbarheight;
    public string? sdkVersion;
    public string? model;
    public string? language;
}
