using Velmar;
using Velmar.Host;

namespace VelmarNative;

public static class NoticeHandler
{
    public const string actionName = "get-notice-info";

    private static Promise<GetNoticeResult>? promise;

    /// <summary>The game's notices, with their contents decoded. A content that is not Base64 stays as it came.</summary>
    public static async Task<GetNoticeResult> GetNotice(GetNoticeOption opt)
    {
        var extra = new Dictionary<string, object?> { ["tp"] = opt.type };
        extra.AddUnlessEmpty("p1", opt.param1);
        extra.AddUnlessEmpty("p2", opt.param2);
        extra.AddUnlessEmpty("p3", opt.param3);
        extra.AddUnlessEmpty("version", opt.version);
        return await Exchange.Start(ref promise, actionName, extra);
    }

    public static void HandleNoticeResponse(string message) =>
        Exchange.Settle(promise, Answer.Read<MsgNoticeResult>(message), answer => DecodeContents(answer.Extra.list ?? []));

    private static GetNoticeResult DecodeContents(GetNoticeResult notices)
    {
        foreach (var notice in notices.Where(notice => notice?.content is not null))
        {
            if (Encrypted.TryDecodeBase64(notice.content, out string? content))
            {
                notice.content = content;
            }
            else
            {
                Log.Error($"The content of the notice \"{notice.title}\" is not Base64 and stays as it came.");
            }
        }

        return notices;
    }

    public sealed class MsgNoticeResult
    {
        public GetNoticeResult? list = [];
    }
}
