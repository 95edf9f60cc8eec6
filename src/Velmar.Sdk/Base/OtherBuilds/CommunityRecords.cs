namespace Velmar;

/// <summary>A player's activity in the game club; -1 where it is not known.</summary>
public sealed class WxGameClubDataResult
{
    public long joinDate = -1;
    public int userBaned = -1;
    public int commentNum = -1;
    public int commentOfficialNum = -1;
    public int likeCustomNum = -1;
    public int likeOfficialNum = -1;
    public int topicMsgNum = -1;
    public int topicVidNum = -1;
}

public sealed class LiveHistoryDetails
{
    public string iv = "";
    public string encryptedData = "";
    public string cloudID = "";
    public string[] feedIdList = [];
}

public sealed class GameLiveResult
{
    public string feedId = "";
    public long description;
    public long startTime;
    public long endTime;
    public long totalCheerCount;
    public long totalAudienceCount;
    public long liveDurationInSeconds;
}
