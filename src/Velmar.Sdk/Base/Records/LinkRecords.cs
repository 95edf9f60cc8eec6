namespace Velmar;

/// <summary>A page to open: an address, the user agreement or the privacy text.</summary>
public sealed class OpenWebviewOption
{
    public bool userProtocol;
    public bool userPrivacy;
    public string? url = "";
}

/// <summary>A link into another app, and the web page that stands in for it.</summary>
public sealed class OpenAppOption
{
    public string? schemeUrl;
    public string? httpUrl;
}

public sealed class GetProtocolTextResult
{
    public string userPolicyText = "";
    public string privacyPolicyText = "";
}
