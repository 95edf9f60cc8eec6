using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>
/// The members of a type that a key can fill. Keys mostly arrive in the order of the members, so these form a chain, and
/// only a key out of turn is looked up.
/// </summary>
internal sealed class MemberReaders<TInput>
    where TInput : struct, IInput<TInput>
{
    private readonly Dictionary<string, MemberReader<TInput>> byKey = [];
    private readonly int longestKey;

    public MemberReaders(TypeInfo info)
    {
        var aliases = TavUtils.GetAliasMap(info);
        foreach (var prop in info.props.Where(prop => prop.canWrite && aliases[DataShapes.KeyOf(prop)] == prop).Reverse())
        {
            var member = MemberReader<TInput>.For(prop);
            member.Next = First;
            First = byKey[member.Key.Text] = member;
            longestKey = Math.Max(longestKey, member.Key.Text.Length);
        }
    }

    public MemberReader<TInput>? First { get; }

    // A huge key that a message refers to over and over is not hashed each time.
    public MemberReader<TInput>? Find(string key) => key.Length <= longestKey ? byKey.GetValueOrDefault(key) : null;
}
