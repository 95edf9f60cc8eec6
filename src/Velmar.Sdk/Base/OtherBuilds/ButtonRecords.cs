namespace Velmar;

/// <summary>The size and place of a button that a mini-game host draws over the game.</summary>
public class ButtonStyle
{
    public int width;
    public int height;
    public int x;
    public int y;
}

public sealed class CreateUserInfoButtonOption : ButtonStyle;

public sealed class GameClubButtonStyle : ButtonStyle;

public sealed class CreateGameClubButtonOption
{
    public string? btnImgUrl;
    public GameClubButtonStyle? gameClubButton;
}

public sealed class GameClubButton
{
    public Action? Destroy;
    public Action? Hide;
    public Action? Show;
    public Action? OnTap;
    public Action? OffTap;
}

public sealed class UserInfoButton
{
    public Action? Destroy;
    public Action? Hide;
    public Action? Show;
    public Action<UserInfoButtonOnTapRes>? OnTap;
    public Action? OffTap;
}

public sealed class UserInfoButtonOnTapRes
{
    public int errCode;
    public string? signature;
    public string? encryptedData;
    public string? iv;
    public string? cloudID;
    public UserInfoDetail? userInfo;
    public string? userInfoRaw;
    public string? callbackId;
    public string? errMsg;
}

public sealed class UserInfoDetail
{
    public string? nickName;
    public string? avatarUrl;
    public string? country;
    public string? province;
    public string? city;
    public string? language;
    public int gender;
}
