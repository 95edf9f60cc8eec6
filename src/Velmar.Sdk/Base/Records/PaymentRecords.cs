using System.Text.Json.Serialization;

namespace Velmar;

/// <summary>An order to pay. Only the id and the amount reach the native layer.</summary>
public sealed class PayOption
{
    public string? orderId;
    public int money;
    public bool iOSDiamondMode;

    [JsonIgnore]
    public Func<Func<object?, Task>, Task>? ShowJumpCustomerTip { get; set; }
}

public sealed class OpenCustomerOption
{
    public string? playerId;
    public string? playerName;
    public int playerLevel;
    public int rechargeTotalAmount;
}
