namespace VelmarDY;

public enum JumpTypes
{
    Direct = 1,
    QRCode = 2,
    H5 = 3,
}

/// <summary>The club query of the Douyin mini-game build.</summary>
public sealed class GameClubDataOption
{
    public string officialTopicId = "";
}
