namespace Velmar;

public sealed class PreloadRewardedVideoAdOption
{
    public string? id = "";
}

/// <summary>A placement to show, and who hears of its steps. One ad can be rewarded and then closed.</summary>
public sealed class ShowRewardedVideoAdOption
{
    public string? id = "";
    public Action<Error>? onFail;
    public Action? onClose;
    public Action? onReward;
}
