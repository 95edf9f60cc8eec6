using Velmar;

namespace VelmarNative;

/// <summary>Remotely configured feature switches. Queries carry a sequence number, so several may wait at once.</summary>
public static class SwitchesHandler
{
    public const string actionName = "get-check-switchs";

    private static readonly Dictionary<int, SwitchesMapItem> SwitchesMap = [];
    private static int sequence = 1;

    /// <summary>The status of each switch asked for. One that the answer has no number for is absent from the map.</summary>
    public static async Task<Dictionary<string, SwitchStatus>> CheckSwitches(CheckSwitchesOption opt)
    {
        var extra = new Dictionary<string, object?>
        {
            ["defCustomParams"] = opt.customOptions,
            ["sequence"] = sequence,
            ["switchIdList"] = opt.switchIdList,
        };
        if (opt.customOptions.TryGetValue("nickName", out object? nickName))
        {
            extra["nickName"] = nickName;
        }

        Message.SendToNative(actionName, extra);
        var query = new SwitchesMapItem { option = opt };
        SwitchesMap.Add(sequence++, query);
        return await query.promise.Task;
    }

    /// <summary>Settles the query that the answer names. An answer to an unknown or settled query is dropped silently.</summary>
    public static void HandleResponse(string message)
    {
        var answer = Answer.Read<MsgSwitchesResult>(message);
        if (!SwitchesMap.TryGetValue(answer.Extra.sequence, out var query) || query.HasDone)
        {
            return;
        }

        if (answer.Succeeded)
        {
            query.promise.Resolve(Pair(query.option.switchIdList ?? [], answer.Extra.data ?? []));
        }
        else
        {
            query.promise.Reject(new NativeCallException(SdkJson.Write(answer.Record)));
        }

        query.HasDone = true;
    }

    private static Dictionary<string, SwitchStatus> Pair(string[] ids, List<int> numbers)
    {
        var statuses = new Dictionary<string, SwitchStatus>();
        for (int i = 0; i < Math.Min(ids.Length, numbers.Count); i++)
        {
            statuses[ids[i]] = (SwitchStatus)numbers[i];
        }

        return statuses;
    }

    public sealed class SwitchesMapItem
    {
        public required CheckSwitchesOption option;
        public Promise<Dictionary<string, SwitchStatus>> promise = new();
        public bool HasDone;
    }

    public sealed class MsgSwitchesResult
    {
        public int sequence = -1;
        public List<int>? data = [];
    }
}
