namespace VelmarNative;

public sealed class ExtraDataShowLoadingRequest
{
    public string? title;
}

public sealed class ExtraDataHideLoadingRequest;
