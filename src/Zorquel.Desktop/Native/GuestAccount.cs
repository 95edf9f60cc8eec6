using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>The only account: a guest, named after the device. No provider vouches for it, so it has no signature.</summary>
internal sealed class GuestAccount(string deviceId)
{
    private readonly string _userId = "guest-" + deviceId;
    private bool _signedIn;

    public void LogIn(NativeRequest request)
    {
        _signedIn = true;

        // The id goes first, so that it is known by the time the login's caller resumes.
        ToSdk.UserId(_userId);
        ToSdk.Success(request, extra =>
        {
            extra.WriteString("encryptTrellUser", _userId);
            extra.WriteString("sign", "");
            extra.WriteNumber("timestamp", Engine.Options.Clock.GetUtcNow().ToUnixTimeSeconds());
        });
    }

    public void LogOut(NativeRequest request)
    {
        _signedIn = false;
        ToSdk.Success(request);
    }

    public void TellUserId(NativeRequest request)
    {
        if (_signedIn)
        {
            ToSdk.Success(request, extra => extra.WriteString("uniqueId", _userId));
        }
        else
        {
            ToSdk.Failure(request, "Nobody is logged in.");
        }
    }
}
