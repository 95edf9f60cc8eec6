namespace Velmar;

public sealed class SetClipboardTextOption
{
    public string? text = "";
}

public sealed class GetClipboardTextResult
{
    public string text = "";
    public string errMsg = "";
}

public sealed class VibrateShortOption
{
    public VibrateShortType type;
}

public sealed class OnLowFPSOption
{
    public double minFPS;
    public double checkInterval;
    public GetCustomDataDelegate? getCustomData;

    public delegate Dictionary<string, object?> GetCustomDataDelegate();
}

public sealed class BatteryInfo
{
    public int value = 100;
    public bool isCharging;
}

public sealed class SystemInformation
{
    public string platform = "";
    public string appName = "";
    public string model = "";
    public string version = "";
    public string brand = "";
    public int batteryLevel = 100;
}
