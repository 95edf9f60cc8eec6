namespace VelmarDouyinCloudGame;

public enum JumpTypes
{
    Direct = 1,
    QRCode = 2,
    H5 = 3,
}

/// <summary>The club query of the Douyin cloud-game build.</summary>
public sealed class GameClubDataOption
{
    public string officialTopicId = "";
}
