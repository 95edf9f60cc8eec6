namespace Velmar;

/// <summary>Which release of the SDK this is. Not constants, which a downloaded module would carry from its own build.</summary>
public static class VSDKInfo
{
    public static readonly string version = "2.0.8";
    public static readonly string tagTime = "2025-09-09 19:27";
    public static readonly string commitId = "5f13b683320f03e843f30974d599d8d8606a60f2";
}
