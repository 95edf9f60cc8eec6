/*
 * Runs the shared reading rules over trees parsed from JSON and adds what only trees have: a `_t_`
 * entry that names the type to create. The tests fix which names are accepted, refused as unknown
 * or answered with null, and that names in a message can neither allocate without bound nor leave
 * much memory behind. Loose, Resource, Reward and Kept are the types that these names aim at or
 * are filled into.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Velmar.Reflect;
using static System.Reflection.BindingFlags;

namespace Velmar.Tav.Tests.Mapping;

public sealed class ReadingTreesTests : ReadingTests
{
    /// <summary>
    /// The Item already there cannot hold damage, so a Weapon replaces it.
    /// </summary>
    [Fact]
    public void A_named_type_is_made_even_when_an_object_of_the_declared_type_is_there()
    {
        var holder = Read("{'value':{'_t_':'Velmar.Tav.Tests.Weapon','damage':3}}", new Holder<Item> { Value = new Item() })!;

        Assert.Equal(3, Assert.IsType<Weapon>(holder.Value).Damage);
    }

    /// <summary>
    /// The name is known, but a Node is no Item. The result is null although a target was passed,
    /// in contrast to the unknown name below, which throws.
    /// </summary>
    [Fact]
    public void A_named_type_that_does_not_fit_gives_null() => Assert.Null(Read("{'_t_':'Velmar.Tav.Tests.Node'}", new Item()));

    [Fact]
    public void An_unknown_type_name_is_logged_and_fails() => TestHost.Run(host =>
    {
        Assert.Throws<TypeLoadException>(() => T2O<Item>(Tree("{'_t_':'No.Such'}")));
        Assert.Equal(["未找到类型: No.Such"], host.Log.Errors);
    });

    [Fact]
    public void A_message_may_name_a_generic_type_any_number_of_times_but_not_in_any_number_of_ways()
    {
        // Each spelling is looked up anew, though it finds a type that is already there.
        TavArray same = [.. Enumerable.Repeat(Named(typeof(Reward<int>).FullName!), 1000)];
        // The same type in a thousand spellings that differ only in the version. One of them alone
        // is accepted below, so it is the number of different spellings in a message that is
        // limited.
        TavArray distinct =
        [
            .. Enumerable.Range(0, 1000).Select(version =>
                Named($"{typeof(Reward<>).FullName}[[System.Int32, System.Private.CoreLib, Version=0.0.{version}.0]]")),
        ];

        Assert.All(T2O<Item[]>(same)!, item => Assert.IsType<Reward<int>>(item));
        Assert.IsType<Reward<int>>(T2O<Item[]>(new TavArray { distinct[999] })![0]);
        Assert.Throws<InvalidDataException>(() => T2O<Item[]>(distinct));

        static TavDocument Named(string name) => new() { ["_t_"] = name };
    }

    [Fact]
    public void A_name_chooses_only_among_the_data_types_that_fit()
    {
        // Members declared as framework interfaces, which framework classes would fit and their members fill.
        string list = "{'ints':{'_t_':'System.Collections.Generic.List`1[[System.Int32]]','capacity':500000000}}";
        // Honoured, these capacities would reserve about 2 GB each: 500,000,000 ints of four
        // bytes, or 2,000,000,000 bytes. The bound of 64 MiB below shows that no such object is
        // made.
        string stream = "{'resource':{'_t_':'System.IO.MemoryStream','capacity':2000000000}}";
        string queue = $"{{'resource':{{'_t_':'{typeof(BlockingCollection<int>).FullName}'}}}}";
        string own = $"{{'resource':{{'_t_':'{typeof(Resource).FullName}','name':'own'}}}}";

        Assert.InRange(Allocated(() => Assert.Null(Read<Loose>(list)!.Ints)), 0, 64 << 20);
        Assert.InRange(Allocated(() => Assert.Throws<TypeLoadException>(() => Read<Loose>(stream))), 0, 64 << 20);
        Assert.Throws<TypeLoadException>(() => Read<Loose>(queue));
        Assert.Equal("own", Assert.IsType<Resource>(Read<Loose>(own)!.Resource).Name);
        // An open generic type cannot be instantiated, so it counts as known but unfit.
        Assert.Null(Read<Item>($"{{'_t_':'{typeof(Reward<>).FullName}'}}"));

        // A public struct of the framework is data, as in a nullable member, which names the type of what it holds.
        var pair = new Holder<(int, string)?> { Value = (1, "a") };
        Assert.Equal(pair.Value, T2O<Holder<(int, string)?>>(O2T(pair, O2TConfig.Default with { encodeTypeInfo = true }))!.Value);
    }

    [Fact]
    public void The_games_own_types_are_read_back_whatever_their_visibility_but_the_engines_stay_unknown()
    {
        // Kept is a private nested class, so being hidden must not keep a type from being found by
        // its name.
        var holder = new Holder<Item[]> { Value = [new Unlisted { Count = 1 }, new Kept { Count = 2 }] };

        var read = T2O<Holder<Item[]>>(O2T(holder, O2TConfig.Default with { encodeTypeInfo = true }))!.Value!;

        Assert.Equal((1, 2), (Assert.IsType<Unlisted>(read[0]).Count, Assert.IsType<Kept>(read[1]).Count));
        // A name that is known but does not fit gives null; these are unknown.
        string closure = typeof(ReadingTreesTests).GetNestedTypes(NonPublic).First(type => type.Name.StartsWith('<')).FullName!;
        Assert.All(
            ["Velmar.Host.StallWatch", closure],
            name => Assert.Throws<TypeLoadException>(() => Read<Loose>($"{{'resource':{{'_t_':'{name}'}}}}")));
    }

    /// <summary>
    /// Each of the thousand messages brings three new spellings: one of a plain type, one of a
    /// generic type and one of nothing. What is kept for them, such as cached lookups, must stay
    /// below 8 MiB in total, and known names must still work afterwards.
    /// </summary>
    [Fact]
    public void Messages_that_name_types_leave_only_a_bounded_number_behind() => TestHost.Run(_ =>
    {
        string reward = typeof(Reward<>).FullName!;
        // The eight digits fill the name up to exactly LongestName, the most costly length to
        // keep.
        string Unknown(int i) => $"{new string('N', TypeInfo.LongestName - 8)}{i:D8}";
        string Respelled(int i) => $"{typeof(Weapon).FullName}, {typeof(Weapon).Assembly.GetName().Name}, Version=0.0.{i}.0";
        // The two array ranks count like digits in base 32, so the 1,000 values of i give
        // different types. 31 commas make rank 32, the highest that .NET allows.
        string Generic(int i) => $"{reward}[[System.Byte[{new string(',', i % 32)}][{new string(',', i / 32 % 32)}]]]";
        // The unknown name comes last, so that the other two are looked up before it ends the
        // reading.
        TavValue Message(int i) => new TavArray
        {
            new TavDocument { ["_t_"] = Respelled(i) },
            new TavDocument { ["_t_"] = Generic(i) },
            new TavDocument { ["_t_"] = Unknown(i) },
        };

        TavArray honest = [new TavDocument { ["_t_"] = typeof(Reward<int>).FullName }, new TavDocument { ["_t_"] = Respelled(0) }];
        // Done once before measuring, so that the lasting cost of the first use is not counted.
        Assert.IsType<Reward<int>>(T2O<Item[]>(honest)![0]);

        long retained = Retained(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                Assert.Throws<TypeLoadException>(() => T2O<Item[]>(Message(i)));
            }
        });

        // The lower bound is open because memory may also shrink during the run.
        Assert.InRange(retained, long.MinValue, 8 << 20);
        Assert.Equal([typeof(Reward<int>), typeof(Weapon)], T2O<Item[]>(honest)!.Select(item => item!.GetType()));
    });

    [Fact]
    public void A_name_that_would_build_a_huge_struct_is_unknown()
    {
        // 16 to the power of the levels in bytes, which the comparing setter copies on the stack.
        static string Nest(int levels) =>
            levels == 0 ? "System.Byte" : $"{typeof(InlineArray16<>).FullName}[{Nest(levels - 1)}]";

        // Three levels already make 16^3 = 4,096 bytes and six make 16 MiB; each of them must be
        // refused before the type is built.
        for (int levels = 3; levels <= 6; levels++)
        {
            string json = $"{{'value':{{'_t_':'{typeof(Reward<>).FullName}[{Nest(levels)}]','value':{{}}}}}}";

            Assert.InRange(Allocated(() => Assert.Throws<TypeLoadException>(() => Read<Holder<Item>>(json))), 0, 64 << 20);
        }
    }

    /// <summary>
    /// With a target declared as object, the type comes from the object itself. The number 5 does
    /// not fit a Weapon and sets the target to null, after which there is no type left to go by and
    /// the next call throws.
    /// </summary>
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

    /// <summary>
    /// J2O parses the text and fills onto through the ref, so a replaced or emptied target reaches
    /// the caller.
    /// </summary>
    protected override T? Read<T>(string json, T? onto = default, bool override_ = false)
        where T : default
    {
        J2O(Quoted(json), ref onto, override_);
        return onto;
    }

    private sealed class Kept : Item;

    /// <summary>
    /// The members are declared as interfaces, so that the declared type alone rules out few names.
    /// </summary>
    public sealed class Loose
    {
        public IList<int>? Ints;
        public IDisposable? Resource;
    }

    public sealed class Resource : IDisposable
    {
        public string? Name;

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Derives from Item so that it fits where an Item is declared, and takes a type argument so
    /// that one class yields any number of names.
    /// </summary>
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
