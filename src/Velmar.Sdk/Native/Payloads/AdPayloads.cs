namespace VelmarNative;

public sealed class ExtraDataPreloadAdRequest
{
    public string? placementId;
}

public sealed class ExtraDataPreloadAdResponse
{
    public string? callbackName;
    public string? placementId;
}

public sealed class ExtraDataShowAdRequest
{
    public string? placementId;
}

/// <summary>One step of an ad that is being shown, under the name that the ad network gives it.</summary>
public sealed class ExtraDataShowAdResponse
{
    public string? callbackName;
    public string? placementId;
}
