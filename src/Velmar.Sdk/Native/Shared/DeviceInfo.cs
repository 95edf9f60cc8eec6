namespace VelmarNative;

/// <summary>The device as error reports describe it. It stays empty unless the game calls <see cref="Init"/>.</summary>
public static class DeviceInfo
{
    public static string? system { get; private set; }

    public static string? build { get; private set; }

    public static string? model { get; private set; }

    public static string? version { get; private set; }

    public static string? brand { get; private set; }

    public static string? platform { get; private set; }

    public static void Init(Velmar.DeviceInfo deviceInfo)
    {
        system = deviceInfo.system;
        build = deviceInfo.build;
        model = deviceInfo.model;
        version = deviceInfo.version;
        brand = deviceInfo.brand;
        platform = deviceInfo.platform;
    }
}
