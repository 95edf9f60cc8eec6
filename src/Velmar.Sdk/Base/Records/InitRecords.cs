namespace Velmar;

/// <summary>Which deployment of the platform services is meant.</summary>
public enum Env
{
    Test = 0,
    Production = 1,
}

/// <summary>What the game knows of itself. It is only logged: the SDK takes its identity from the native layer.</summary>
public sealed class InitOption
{
    public string? gameId;
    public Env env;
    public string? gameVersion;
    public DefaultShareOptionDelegate? defaultShareOptionDelegate;
    public CreateUserInfoButtonOption? createUserInfoButtonOption;
    public string? wallKey = "";
    public string? wxAppId;
    public int wxAdSourceId;
    public string? wxAdSecretKey;

    public delegate ShareOption DefaultShareOptionDelegate();
}

/// <summary>Who the game and the device are. The package name and the last four fields stay empty in this build.</summary>
public sealed class InitResult
{
    public string? gameId;
    public string? channel;
    public string? gameVersion;
    public string? distinctId;
    public Env env;
    public string? packageName;
    public int statusbarheight;
    public DeviceInfo? deviceInfo;
    public string? sdkVersion;
    public string? model;
    public string? language;
}

public sealed class DeviceInfo
{
    public string? system;
    public string? build;
    public string? model;
    public string? version;
    public string? brand;
    public string? platform;
}
