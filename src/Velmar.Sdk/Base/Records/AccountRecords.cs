using System.Text.Json.Serialization;

namespace Velmar;

/// <summary>The kind of login asked for. In this build every kind opens the same dialog.</summary>
public enum LoginType
{
    Weak = 0,
    Normal = 1,
    Update = 2,
}

/// <summary>The credentials that the game server checks. The time stamp is the low 32 bits of the native layer's.</summary>
public sealed class LoginResult
{
    public string? encryptTrellUser = "";
    public int timestamp;
    public string? sign = "";
}

public sealed class OnLoginOption
{
    [JsonIgnore]
    public Action<OnLoginResult>? listener;
}

public sealed class OnLoginResult
{
    public string? uniqueId;
}

public sealed class GetUserDataResult
{
    public string? uniqueId;
}

public sealed class UserInfoResult
{
    public string userId = "";
}
