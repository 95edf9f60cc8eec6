namespace Velmar;

public enum SwitchStatus
{
    Opened = 1,
    Closed = 0,
    NotConfigured = -1,
}

/// <summary>The switches to ask for, and the player's properties that their rules may depend on.</summary>
public sealed class CheckSwitchesOption
{
    public string[]? switchIdList;
    public Dictionary<string, object?> customOptions = [];
}
