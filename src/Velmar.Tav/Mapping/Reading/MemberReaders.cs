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

    public MemberReaders(TypeInfo info)
    {
        var aliases = TavUtils.GetAliasMap(info);
        foreach (var prop in info.props.Where(prop => prop.canWrite && aliases[DataShapes.KeyOf(prop)] == prop).Reverse())
        {
            var member = MemberReader<TInput>.For(prop);
            member.Next = First;
            First = byKey[member.Key.Text] = member;
        }
    }

    public MemberReader<TInput>? First { get; }

    public MemberReader<TInput>? Find(string key) => byKey.GetValueOrDefault(key);
}
