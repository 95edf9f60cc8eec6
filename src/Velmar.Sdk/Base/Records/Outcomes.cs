namespace Velmar;

/// <summary>An event that carries nothing but its name, as in "OnBackBtnTap:ok".</summary>
public sealed class BaseResult
{
    public string errMsg = "";
    public int errCode;
}

/// <summary>A failure that is handed to a callback.</summary>
public sealed class Error
{
    public string errMsg = "";
    public int errCode = -10000;
}

public sealed class ResultSuccess
{
    public string okMsg = "";
}
