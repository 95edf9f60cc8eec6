namespace Velmar;

/// <summary>The kinds of notice asked for.</summary>
public enum NoticeType
{
    Text = 1,
    Image = 2,
    TextAndImage = 3,
    Scroll = 4,
    TextAndScroll = 5,
    ImageAndScroll = 6,
    TextAndImageAndScroll = 7,
}

public sealed class GetNoticeOption
{
    public NoticeType type = NoticeType.TextAndImage;
    public string? param1;
    public string? param2;
    public string? param3;
    public string? version;
}

public sealed class GetNoticeResult : List<NoticeItem>;

public sealed class NoticeItem
{
    public int type;
    public string? title;
    public string? content;
    public long startTime;
    public long endTime;
    public int sort;
    public string? status;
    public int interval;
    public int speed;
    public string? param1;
    public string? param2;
    public string? param3;
}
