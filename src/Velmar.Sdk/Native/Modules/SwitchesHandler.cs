using Velmar;

namespace VelmarNative;

/// <summary>Remotely configured feature switches. Queries carry a sequence number, so several may wait at once.</summary>
public static class SwitchesHandler
{
    public const string actionName = "get-check-switchs";

    private static readonly Dictionary<int, SwitchesMapItem> SwitchesMap = [];
    private static int sequence = 1;

    /// <summary>The status of each switch asked for. One that the answer has no number for is absent from the map.</summary>
    /// <exception cref="ArgumentException">One of the ids is null. Nothing is sent.</exception>
    public static async Task<Dictionary<string, SwitchStatus>> CheckSwitches(CheckSwitchesOption opt)
    {
        // A copy, since the caller may use its list for something else before the answer comes.
        string[] ids = [.. opt.switchIdList ?? []];
        if (ids.Any(id => id is null))
        {
            throw new ArgumentException("A switch id is null.", nameof(opt));
        }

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

        SDK.VSDKSendMsgToNative(Message.Write(actionName, extra));
        var query = new SwitchesMapItem { option = new() { switchIdList = ids, customOptions = opt.customOptions } };
        SwitchesMap.Add(sequence++, query);
        return await query.promise.Task;
    }

    /// <summary>Settles the query that the answer names. An answer to an unknown or settled query is dropped silently.</summary>
    public static void HandleResponse(string message)
    {
        var answer = Answer.Read<MsgSwitchesResult>(message);
        int number = answer.Misfit is null ? answer.Extra.sequence : Answer.Read<Numbered>(message).Extra.sequence;
        if (!SwitchesMap.TryGetValue(number, out var query) || query.HasDone)
        {
            return;
        }

        if ((answer.Succeeded ? answer.Misfit : new NativeCallException(SdkJson.Write(answer.Record))) is { } failure)
        {
            query.promise.Reject(failure);
        }
        else
        {
            query.promise.Resolve(Pair(query.option.switchIdList!, answer.Extra.data ?? []));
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

    private sealed record Numbered(int sequence = -1);
}
