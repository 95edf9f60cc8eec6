using System.Runtime.CompilerServices;

namespace Velmar.Tav.Tests.Mapping;

public sealed class ReadingTreesTests : ReadingTests
{
    [Fact]
    public void A_named_type_is_made_even_when_an_object_of_the_declared_type_is_there()
    {
        var holder = Read("{'value':{'_t_':'Velmar.Tav.Tests.Weapon','damage':3}}", new Holder<Item> { Value = new Item() })!;

        Assert.Equal(3, Assert.IsType<Weapon>(holder.Value).Damage);
    }

    [Fact]
    public void A_named_type_that_does_not_fit_gives_null() => Assert.Null(Read("{'_t_':'Velmar.Tav.Tests.Node'}", new Item()));

    [Fact]
    public void An_unknown_type_name_is_logged_and_fails() => TestHost.Run(host =>
    {
        Assert.Throws<TypeLoadException>(() => T2O<Item>(Tree("{'_t_':'No.Such'}")));
        Assert.Equal(["未找到类型: No.Such"], host.Log.Errors);
    });

    [Fact]
    public void A_message_may_name_a_generic_type_any_number_of_times_but_not_any_number_of_them()
    {
        TavArray same = [.. Enumerable.Repeat(Named(typeof(Reward<int>).FullName!), 1000)];
        TavArray distinct =
        [
            .. from outer in Enumerable.Range(0, 32)
               from inner in Enumerable.Range(0, 32)
               select Named($"{typeof(Reward<>).FullName}[System.Byte[{new string(',', inner)}][{new string(',', outer)}]]"),
        ];

        Assert.All(T2O<Item[]>(same)!, item => Assert.IsType<Reward<int>>(item));
        Assert.Throws<InvalidDataException>(() => T2O<Item[]>(distinct));

        static TavDocument Named(string name) => new() { ["_t_"] = name };
    }

    [Fact]
    public void A_name_that_would_build_a_huge_struct_is_unknown()
    {
        // 16 to the power of the levels in bytes, which the comparing setter copies on the stack.
        static string Nest(int levels) =>
            levels == 0 ? "System.Byte" : $"{typeof(InlineArray16<>).FullName}[{Nest(levels - 1)}]";

        for (int levels = 3; levels <= 6; levels++)
        {
            string json = $"{{'value':{{'_t_':'{typeof(Reward<>).FullName}[{Nest(levels)}]','value':{{}}}}}}";

            Assert.InRange(Allocated(() => Assert.Throws<TypeLoadException>(() => Read<Holder<Item>>(json))), 0, 64 << 20);
        }
    }

    [Fact]
    public void An_untyped_target_is_filled_as_its_own_type_and_must_be_there()
    {
        object? target = new Weapon();

        J2O(Quoted("{'damage':3}"), ref target);
        Assert.Equal(3, Assert.IsType<Weapon>(target).Damage);

        J2O("5", ref target!);
        Assert.Null(target);
        Assert.Throws<ArgumentNullException>(() => J2O("{}", ref target!));
    }

    protected override T? Read<T>(string json, T? onto = default, bool override_ = false)
        where T : default
    {
        J2O(Quoted(json), ref onto, override_);
        return onto;
    }

    public sealed class Reward<T> : Item
    {
        public T Value
        {
            get;
            set
            {
                if (!EqualityComparer<T>.Default.Equals(field, value))
                {
                    field = value;
                }
            }
        } = default!;
    }
}
