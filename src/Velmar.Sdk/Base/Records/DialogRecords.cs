namespace Velmar;

/// <summary>A native dialog. The colours and the text field are not offered in this build.</summary>
public sealed class ShowModalOption
{
    public string? cancelColor;
    public string? cancelText = "取消";
    public string? confirmColor;
    public string? confirmText = "确定";
    public string? content = "   ";
    public bool? editable;
    public string? placeholderText;
    public bool? showCancel = false;
    public string? title = "  ";
}

/// <summary>Which button closed the dialog; neither, when it was closed some other way.</summary>
public sealed class ShowModalResult
{
    public bool cancel;
    public bool confirm;
    public string content = "";
    public string errMsg = "";
}

public sealed class ShowLoadingOption
{
    public string? title;
}

public sealed class ShowKeyboardOption
{
    public string defaultValue = "";
    public int maxLength = 20;
    public bool multiple;
    public string confirmType = "go";
}

public sealed class ShowAppCommentOption
{
    public string? appleId;
    public string? state;
}
