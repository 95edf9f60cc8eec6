namespace Velmar;

/// <summary>Which release of the SDK this is.</summary>
public static class VSDKInfo
{
    public const string version = "2.0.8";
    public const string tagTime = "2025-09-09 19:27";
    public const string commitId = "5f13b683320f03e843f30974d599d8d8606a60f2";
}
