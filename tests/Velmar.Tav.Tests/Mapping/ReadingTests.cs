/*
 * States how values are filled into objects, lists, dictionaries and scalars, whatever form the
 * values come in. The tests reach the reader only through the abstract Read, which each derived
 * class implements for its own route, so the test runner runs them once per derived class. A rule
 * that holds for one route only belongs in that derived class.
 */
using System.Collections.ObjectModel;

namespace Velmar.Tav.Tests.Mapping;

/// <summary>The rules that hold alike for trees and for bytes.</summary>
public abstract class ReadingTests
{
    /// <summary>
    /// Keys are matched by case: 'Damage' does not hit the member written as damage, which keeps
    /// its 9.
    /// </summary>
    [Fact]
    public void Keys_fill_members_in_any_order_and_the_rest_is_left_alone()
    {
        var weapon = new Weapon { Damage = 9 };

        Assert.Same(weapon, Read("{'x':['a'],'count':3,'Damage':1,'name':'a'}", weapon));
        Assert.Equal(("a", 3, 9), (weapon.Name, weapon.Count, weapon.Damage));
    }

    /// <summary>
    /// The alias n takes the place of name, which is then an unknown key. Ignoring a member affects
    /// writing, not reading.
    /// </summary>
    [Fact]
    public void An_alias_replaces_the_key_and_an_ignored_member_is_still_filled()
    {
        var read = Read<Annotated>("{'n':'alias','name':'plain','secret':5,'computed':1}")!;

        Assert.Equal(("alias", 5), (read.Name, read.Secret));
    }

    /// <summary>
    /// Numbers are cut to the width of the target: 257 becomes byte 1, 65535 becomes short -1. Text
    /// that is no number gives 0, a fraction is dropped, and null gives the default, or an empty
    /// text for a string.
    /// </summary>
    [Fact]
    public void A_value_of_another_kind_is_converted()
    {
        Assert.Equal([12, 0, 3, 1, 0, 0], Read<int[]>("['12','abc',3.9,true,null,{'a':1}]")!);
        Assert.Equal(["", Quoted("{'a':1}"), "1.5"], Read<List<string>>("[null,{'a':1},1.5]"));
        Assert.Equal((1, -1, uint.MaxValue), (Read<byte>("257"), Read<short>("65535"), Read<uint>("-1")));
        Assert.Equal((Color.Blue, Narrow.One), (Read<Color>("'-2'"), Read<Narrow>("1")));
        Assert.Equal((EpochPlus1500, DateTime.UnixEpoch), (Read<DateTime>("1500"), Read<DateTime>("null")));
        Assert.Equal([1, null], Read<Collection<int?>>("[1,null]"));
    }

    /// <summary>
    /// A text of one character is that character, so '7' stays '7', while the longer '65' is read
    /// as a number and gives 'A'.
    /// </summary>
    [Fact]
    public void A_character_comes_back_from_its_number_or_from_a_text_of_one_character()
    {
        Assert.Equal(['Z', 'A', '中', '\0', '7', '\0', 'A'], Read<char[]>("[90,'A',20013,null,'7','','65']")!);
        Assert.Equal('Z', Read<Holder<char>>(O2J(new Holder<char> { Value = 'Z' }))!.Value);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("'text'")]
    public void What_does_not_fit_empties_a_reference_and_leaves_a_struct(string value)
    {
        var target = new Everything { Numbers = [], Items = [], Names = [], Inner = new(), Point = new Point { X = 1 } };

        // The int comes last to show that reading goes on behind the misfits.
        Read($"{{'numbers':{value},'items':{value},'names':{value},'inner':{value},'point':{value},'int':5}}", target);

        Assert.All(new object?[] { target.Numbers, target.Items, target.Names, target.Inner }, Assert.Null);
        Assert.Equal((1, 5), (target.Point.X, target.Int));
    }

    [Fact]
    public void Value_targets_take_the_value_itself()
    {
        Assert.IsType<TavString>(Read<object>("'a'"));
        Assert.Same(TavNull.Null, Read<TavValue>("null"));
        Assert.Null(Read<TavDocument>("'a'"));
        Assert.Single(Read<TavArray>("[1]")!);
    }

    /// <summary>
    /// The list shrinks from three items to two but stays the same instance. Members without a key
    /// keep their values, in the struct as well: X stays 1 while Y becomes 2.
    /// </summary>
    [Fact]
    public void Lists_are_refilled_and_nested_objects_filled_in_place()
    {
        List<Item?> items = [new Item(), new Item(), new Item()];
        var inner = new Everything { Int = 1 };
        var target = new Everything { Items = items, Inner = inner, Point = new Point { X = 1 }, Maybe = 1 };

        Read("{'items':[{'count':2},null],'inner':{'long':2},'point':{'y':2},'maybe':null}", target);

        Assert.Same(items, target.Items);
        Assert.Equal(Quoted("[{'count':2},null]"), O2J(items));
        Assert.Equal((1, 2L), (inner.Int, inner.Long));
        Assert.Equal((1, 2, null), (target.Point.X, target.Point.Y, target.Maybe));
    }

    /// <summary>
    /// b is filled in place and keeps its name, c is made new, and a is not touched. d is removed
    /// by null, and e too, because a text does not fit an Item.
    /// </summary>
    [Fact]
    public void Dictionaries_are_merged_and_null_removes_a_key()
    {
        var target = "abde".ToDictionary(key => $"{key}", _ => new Item { Name = "old" });

        Read("{'b':{'count':2},'c':{'count':3},'d':null,'e':'no item'}", target);

        Assert.Equal(Quoted("{'a':{'name':'old','count':0},'b':{'name':'old','count':2},'c':{'count':3}}"), O2J(target));
    }

    /// <summary>
    /// Enumeration keys go by number, so '-2' is Blue while the name 'Red' gives the default. An
    /// Item cannot be made from a text, so its entry is dropped.
    /// </summary>
    [Fact]
    public void Dictionary_keys_are_converted_to_the_key_type()
    {
        Assert.Equal([Color.Blue, default], Read<Dictionary<Color, int>>("{'-2':1,'Red':2}")!.Keys.ToArray());
        Assert.Equal([1L, 2L], Read<SortedDictionary<long, int>>("{'2':1,'1':2}")!.Keys);
        Assert.Empty(Read<Dictionary<Item, int>>("{'a':1}")!);
    }

    [Fact]
    public void Keys_of_every_kind_come_back_as_they_were_written()
    {
        AssertSurvive(0U, 3_000_000_000, 4_000_000_000);
        AssertSurvive(0UL, 1UL << 63, ulong.MaxValue);
        AssertSurvive(DateTime.UnixEpoch, new DateTime(2030, 1, 2, 15, 4, 5));
        AssertSurvive(Guid.Empty, new Guid("0f8fad5b-d9cb-469f-a165-70867728950e"));
        AssertSurvive('a', '0', '中', '"', '\0');
        AssertSurvive(-1.5, 0.1, double.MaxValue);
        // Keys do not simply wrap: -1 gives uint.MaxValue, but 4294967297, which is 2^32 + 1,
        // gives 0 and not 1.
        Assert.Equal([uint.MaxValue, 0], Read<Dictionary<uint, int>>("{'-1':1,'4294967297':2}")!.Keys.ToArray());

        void AssertSurvive<T>(params T[] keys)
            where T : notnull => Assert.Equal(keys, Read<Dictionary<T, int>>(O2J(keys.ToDictionary(key => key, _ => 1)))!.Keys);
    }

    /// <summary>
    /// The dictionary loses its old key. The holder gets a new Item instead of having the old one
    /// filled, so the old name is gone from the result and the old object keeps its count of 0.
    /// </summary>
    [Fact]
    public void Overriding_applies_to_the_top_level_only()
    {
        var dictionary = new Dictionary<string, int> { ["a"] = 1 };
        var inner = new Item { Name = "old" };
        var holder = new Holder<Item> { Value = inner };

        Read("{'b':2}", dictionary, override_: true);
        Read("{'value':{'count':2}}", holder, override_: true);

        Assert.Equal(["b"], dictionary.Keys);
        Assert.Equal(Quoted("{'value':{'count':2}}"), O2J(holder));
        Assert.Equal(0, inner.Count);
    }

    /// <summary>
    /// 1099511627776 is 2^40 and must survive in Wide. Narrow keeps one byte: 258 - 256 = 2.
    /// </summary>
    [Fact]
    public void An_enumeration_takes_all_the_bits_of_its_own_width() =>
        Assert.Equal(
            (Wide.Far, (Narrow)2),
            (Read<Holder<Wide>>("{'value':1099511627776}")!.Value, Read<Holder<Narrow>>("{'value':258}")!.Value));

    [Fact]
    public void An_array_of_several_dimensions_is_not_filled() => Assert.Null(Read<Holder<int[,]>>("{'value':[1,2]}")!.Value);

    /// <summary>
    /// IsType compares the exact type, so a reused Weapon would fail here.
    /// </summary>
    [Fact]
    public void An_object_of_a_derived_type_is_not_reused() => Assert.IsType<Item>(Read<Item>("{}", new Weapon()));

    /// <summary>
    /// Even null reaches the object, so it has to be created for that value too.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[1,'value']")]
    public void An_object_that_fills_itself_gets_the_whole_value(string json) =>
        Assert.Equal(Quoted(json), Read<Holder<Custom>>($"{{'value':{json}}}")!.Value!.Received!.ToString());

    /// <summary>
    /// Positional has no parameterless constructor. The object is made only once a key hits a
    /// member, so an unknown key alone gives null, and a target that is already there needs no
    /// constructor.
    /// </summary>
    [Fact]
    public void A_type_that_cannot_be_made_fails_only_when_there_is_something_to_fill()
    {
        Assert.Null(Read<Positional>("{'unknown':1}"));
        Assert.Throws<MissingMethodException>(() => Read<Positional>("{'id':1}"));
        Assert.Equal(new Positional(1), Read("{'id':1}", new Positional(0)));
    }

    /// <summary>
    /// Fills onto, if given, and returns what the reader left there. That may be another object or
    /// null, so tests of replacement must look at the result and not at the object passed in.
    /// </summary>
    protected abstract T? Read<T>(string json, T? onto = default, bool override_ = false);

    public sealed record Positional(int Id);
}
