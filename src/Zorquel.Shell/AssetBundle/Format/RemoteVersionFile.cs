using System.Diagnostics.CodeAnalysis;
using Velmar.Host;

/// <summary>A version file that comes over the network, where anyone may have answered.</summary>
internal static class RemoteVersionFile
{
    /// <summary>
    /// A request for the version file at this address. An answer longer than the device's record may be fails unread.
    /// </summary>
    public static WebRequest Get(string address)
    {
        var request = WebRequest.Get(address);
        request.MostBytes = DeviceRecord.LongestFile;
        return request;
    }

    /// <summary>
    /// Reads a completed request. An answer that is no version file, or has one unsafe name, fails like the request itself.
    /// </summary>
    public static bool TryRead(WebRequest request, [NotNullWhen(true)] out ABVersion? record, out string? error)
    {
        (record, error) = (null, request.Error);
        if (error is not null)
        {
            return false;
        }

        try
        {
            record = ResMgr.ReadRecord(request.Data);
            BundleName.CheckAll(record);
            return true;
        }
        catch (InvalidDataException failure)
        {
            (record, error) = (null, failure.Message);
            return false;
        }
    }
}
