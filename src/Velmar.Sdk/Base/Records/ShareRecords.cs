namespace Velmar;

/// <summary>Which version of a mini-program a share opens.</summary>
public enum WXMicroAppType
{
    Release = 0,
    Development = 1,
    Experience = 2,
}

public sealed class ShareOption
{
    public string title = "";
    public string imageUrl = "";
    public string query = "";
    public string imageUrlId = "";
    public bool toCurrentGroup;
    public string path = "";
}

/// <summary>A message for the native share view. The image path is not sent.</summary>
public sealed class ShareMsgOption
{
    public string? id;
    public string? title;
    public string? imgUrl;
    public string? imagePath;
    public string? query;
    public string? path = "/pages/index/index";
    public string? wechatId = "";
    public string? qqAppId = "";
    public string? link;
    public bool isDisableForward;
    public bool isWithShareTicket = true;
    public WXMicroAppType miniprogramType;
    public string? from = "";
    public string? webpageUrl;
    public bool isSuccessNoWX;
}

/// <summary>A mini-program card. The two flags are not sent.</summary>
public sealed class ShareWxMiniGameCardOption
{
    public string? userName = "";
    public string? miniPath = "";
    public string? webpageUrl = "";
    public string? imagePath = "";
    public string? title = "";
    public string? description = "";
    public string? from = "";
    public bool disableForward;
    public bool withShareTicket;
    public WXMicroAppType miniprogramType;
}
