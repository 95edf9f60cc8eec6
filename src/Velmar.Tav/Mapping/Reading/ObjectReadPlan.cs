using System.Collections.Concurrent;
using Velmar.Host;
using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>Fills an object's members from a document, unless the object fills itself. Unknown keys are passed over.</summary>
internal sealed class ObjectReadPlan<TInput> : ReadPlan<TInput>
    where TInput : struct, IInput<TInput>
{
    private static readonly ConcurrentDictionary<Type, ObjectReadPlan<TInput>> Plans = new();

    private readonly TypeInfo info;

    // Near enough what an instance takes: a header and a word for each member.
    private readonly int instanceSize;

    private ObjectReadPlan(Type type)
    {
        info = TypeInfo.Of(type);
        instanceSize = Limits.PerObject + (IntPtr.Size * info.props.Count);
    }

    private MemberReaders<TInput> Members => field ??= new MemberReaders<TInput>(info);

    public static ObjectReadPlan<TInput> Of(Type type) => Plans.GetOrAdd(type, static type => new ObjectReadPlan<TInput>(type));

    public override object? Read(TInput input, object? existing, bool override_)
    {
        var concrete = input.TypeName is { } name ? PlanOfNamedType(name) : this;
        if (concrete is null)
        {
            input.Skip();
            return null;
        }

        bool reusable = concrete == this && existing?.GetType() == info.type;
        if (!reusable)
        {
            input.Budget.Spend(concrete.instanceSize);
        }

        return concrete.Fill(input, reusable ? existing : concrete.info.New(), override_);
    }

    // Null when the named type cannot stand in for ours: it must be an object of ours that can exist. A collection that
    // is named is not filled by its members, such as its capacity, and a generic definition has no instances.
    private ObjectReadPlan<TInput>? PlanOfNamedType(string name)
    {
        if (TypeInfo.Of(name) is not { } named)
        {
            string message = $"未找到类型: {name[..Math.Min(name.Length, TypeInfo.LongestName)]}";
            Log.Error(message);
            throw new TypeLoadException(message);
        }

        var type = named.type;
        return type.IsAssignableTo(info.type) && !type.ContainsGenericParameters ? For(type) as ObjectReadPlan<TInput> : null;
    }

    private object? Fill(TInput input, object? instance, bool override_)
    {
        if (instance is ITav self)
        {
            self.FromTav(input.ReadTree());
            return instance;
        }

        if (!input.TryOpen(TavTypes.Document, out int count))
        {
            return null;
        }

        var members = Members;
        var expected = members.First;
        for (int i = 0; i < count; i++)
        {
            string key = input.ReadKey(i, expected?.Key);
            // A key out of turn is hashed, and one long text may stand for every key of the message.
            if ((key == expected?.Key.Text ? expected : members.Find(input.Budget.ForHashing(key))) is { } member)
            {
                member.Read(input.Item(i), instance ?? throw CannotBeMade(), override_);
                expected = member.Next;
            }
            else
            {
                input.Item(i).Skip();
            }
        }

        input.Close(count);
        return instance;
    }

    private MissingMethodException CannotBeMade() =>
        new($"{info.type} cannot be filled: it has no public parameterless constructor.");
}
