namespace VelmarNative;

public sealed class ExtraDataPayRequest
{
    public string? orderId;
    public int money;
}

public sealed class ExtraDataPayResponse
{
    public string? orderID = "";
    public string? orderIdStr = "";
}

public sealed class PayResult
{
    public string? orderID;
    public string? orderIdStr;
}

public sealed class ExtraPaySupplementRequest
{
    public string action = "";
}
