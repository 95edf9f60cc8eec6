/*
 * Fixes what objects look like when written as a tree, as bytes and as JSON. Most tests compare
 * the outputs with one JSON sample or with each other, so a rule changed in one writer has to be
 * changed in the others. The rest covers what differs: type names and shared instances appear only
 * in trees, the table of texts only in bytes. Custom objects and the debug mode are checked last,
 * with the settings and the record of met objects that are handed down while writing.
 */
using System.Collections;
using System.Collections.ObjectModel;

namespace Velmar.Tav.Tests.Mapping;

public sealed class WritingTests
{
    /// <summary>
    /// Built from Default, so that only the naming of types differs from the usual settings.
    /// </summary>
    private static readonly O2TConfig NamingTypes = O2TConfig.Default with { encodeTypeInfo = true };

    /// <summary>
    /// Integers go out signed, so uint.MaxValue becomes -1 and ulong.MaxValue too. Only byte arrays
    /// become Base64; sbyte arrays stay lists. Enumeration keys are numbers if the key type is
    /// declared, but go by ToString if it is object, and a key whose text is null is dropped with
    /// its value.
    /// </summary>
    [Fact]
    public void Each_kind_of_object_has_its_rule_in_all_three_outputs() => UnderForeignLocale(() =>
    {
        (object? Object, string Json)[] table =
        [
            (null, "null"),
            (new object[] { uint.MaxValue, ulong.MaxValue, (sbyte)-1, (ushort)65535, Color.Blue }, "[-1,-1,-1,65535,-2]"),
            (1.5f, "1.5"),
            (EpochPlus1500, "1500"),
            (new byte[] { 1, 2, 3 }, "'AQID'"),
            (new sbyte[] { -1 }, "[-1]"),
            (new[,] { { 1, 2 }, { 3, 4 } }, "[1,2,3,4]"),
            (new Collection<string?> { "a", null }, "['a',null]"),
            (new Dictionary<Color, int?> { [Color.Blue] = null }, "{'-2':null}"),
            (new Dictionary<double, int> { [-1.5] = 1 }, "{'-1.5':1}"),
            (new Dictionary<object, int> { [new Nameless()] = 1, [Color.Red] = 2 }, "{'Red':2}"),
            ('c', "99"),
            (new Holder<char> { Value = '中' }, "{'value':20013}"),
            (new { Id = 1, At = new Point { Y = 2 } }, "{'id':1,'at':{'x':0,'y':2}}"),
            (new Item(), "{'count':0}"),
            (new Holder<Item> { Value = new Weapon { Name = "" } }, "{'value':{'name':'','count':0,'damage':0}}"),
            (new Annotated { Name = "x", Secret = 1 }, "{'n':'x','computed':7}"),
            (new Reading(3) { Unit = "m" }, "{'amount':3,'unit':'m'}"),
        ];

        Assert.All(table, row => Assert.All(
            [O2T(row.Object).ToString(), D2J(O2D(row.Object)), O2J(row.Object)],
            json => Assert.Equal(Quoted(row.Json), json)));
    });

    /// <summary>
    /// ArrayList and Hashtable have no item type, so they are treated as plain objects, whose Count
    /// member gives the 1.
    /// </summary>
    [Fact]
    public void An_untyped_collection_is_written_by_its_members() => Assert.All(
        new object[] { new ArrayList { "a" }, new Hashtable { ["a"] = 2 } },
        collection => Assert.Equal(1, O2T(collection).AsDocument!.GetInt("count")));

    /// <summary>
    /// A count of 0 is written either way; omitempty concerns the null name.
    /// </summary>
    [Fact]
    public void Null_members_are_written_when_asked_for() =>
        Assert.Equal(Quoted("{'name':null,'count':0}"), O2J(new Item(), new O2JConfig { omitempty = false }));

    /// <summary>
    /// Texts are numbered as they first appear, whether key or value: count is 0 and name is 1.
    /// Later uses are written as 63 and that number, so 6301 is the value "name" and 6300 the key
    /// count. The second message spells count out again, which shows that the table starts empty.
    /// </summary>
    [Fact]
    public void Keys_and_texts_share_one_table_that_ends_with_the_message()
    {
        object[] message = ["count", new Item { Name = "name" }, new Item { Count = 1 }, EpochPlus1500];

        Assert.Equal(
            Hex("0904 0505636F756E74 0802 05046E616D65 6301 6300 0100000000 0801 6300 0101000000 0ADC05000000000000"),
            O2D(message));
        Assert.Equal(Hex("0801 0505636F756E74 0100000000"), O2D(new Item()));
    }

    /// <summary>
    /// Seven bits of the count fit in a byte, so 127 is the last count of one byte, 128 needs two
    /// and 20,000 needs three. The closing "0" repeats the first key, so the table must still be
    /// right after the entries.
    /// </summary>
    [Theory]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(20_000)]
    public void A_document_may_have_any_number_of_entries(int count)
    {
        object[] message = [Enumerable.Range(0, count).ToDictionary(i => i, i => new Item { Count = i }), "0"];

        Assert.Equal(T2D(O2T(message)), O2D(message));
    }

    /// <summary>
    /// Checked as the message itself and as a member, since both routes must refuse it.
    /// </summary>
    [Fact]
    public void An_enumeration_that_is_not_32_bits_wide_is_refused()
    {
        Assert.Throws<InvalidCastException>(() => O2D(Narrow.One));
        Assert.Throws<InvalidCastException>(() => O2D(new Holder<Narrow>()));
    }

    /// <summary>
    /// The Item matches the declared item type and gets no name. Bytes ignore the setting, and the
    /// outermost object is not named either.
    /// </summary>
    [Fact]
    public void Only_a_tree_names_types_and_only_where_they_differ_from_the_declared_one()
    {
        List<Item> items = [new Item(), new Weapon()];

        Assert.Equal(
            Quoted("[{'count':0},{'_t_':'Velmar.Tav.Tests.Weapon','count':0,'damage':0}]"),
            O2T(items, NamingTypes).ToString());
        Assert.Equal(O2D(items), O2D(items, NamingTypes));
        Assert.False(O2T(new Weapon(), NamingTypes).AsDocument!.Contains("_t_"));
    }

    /// <summary>
    /// The held array is not copied, so changing the tree also changes the object that holds it.
    /// </summary>
    [Fact]
    public void A_tree_takes_over_the_values_that_an_object_holds()
    {
        var held = new TavArray();

        Assert.Same(held, O2T(new Holder<object> { Value = held }).AsDocument!["value"]);
    }

    /// <summary>
    /// The parts are mapped with ctx, so the first item is a type name only if the caller asked for
    /// names. Otherwise the missing key gives null. A plain new O2TConfig also writes null members,
    /// which Default leaves out.
    /// </summary>
    [Fact]
    public void An_object_that_converts_itself_maps_its_parts_with_the_callers_settings()
    {
        var custom = new Custom
        {
            Convert = ctx => new TavArray
            {
                O2T(new List<Item> { new Weapon() }, ctx).AsArray![0]!.AsDocument!["_t_"],
                O2T(new Dictionary<Color, Item> { [Color.Red] = new() }, ctx),
                O2T(uint.MaxValue, ctx),
            },
        };

        Assert.Equal(Quoted("['Velmar.Tav.Tests.Weapon',{'1':{'count':0}},-1]"), O2T(custom, NamingTypes).ToString());
        Assert.Equal(Quoted("[null,{'1':{'name':null,'count':0}},-1]"), D2J(O2D(custom, new O2TConfig())));
    }

    /// <summary>
    /// The same bytes appear twice: inside the Custom they stay Base64 on one line, while beside it
    /// they follow the settings and become 'binary(3)'.
    /// </summary>
    [Fact]
    public void An_object_that_converts_itself_is_compact_json_whatever_the_settings()
    {
        byte[] bytes = [1, 2, 3];
        object[] message = [new Custom { Convert = ctx => new TavArray { O2T(bytes, ctx) } }, bytes];
        var cfg = new JsonEncoderConfig { format = true, simpleBinary = true };

        Assert.Equal(Quoted("[\n  ['AQID'],\n  'binary(3)'\n]"), O2J(message, cfg));
    }

    /// <summary>
    /// The set holds each object met so far, not just those on the current path. Other is therefore
    /// written as null merely because Next showed the child first, and a second error is logged
    /// although Other closes no cycle.
    /// </summary>
    [Fact]
    public void In_debug_mode_an_object_met_again_is_logged_and_written_as_null() => TestHost.Run(host =>
    {
        var debug = O2JConfig.Default with { debug = true };
        var child = new Node();
        var parent = new Node { Next = child, Other = child };
        child.Next = parent;

        Assert.Equal(Quoted("{'next':{'next':null},'other':null}"), O2J(parent, debug));
        Assert.Equal(["recursion detected: a node", "recursion detected: a node"], host.Log.Errors);

        // Each item of a top-level list starts a set of its own.
        var item = new Node();
        Assert.Equal("[{},{}]", O2J(new[] { item, item }, debug));
    });

    /// <summary>
    /// The first case needs the cycle to be found without calling the hash code of the record; the
    /// second needs two equal but separate records to be written in full.
    /// </summary>
    [Fact]
    public void In_debug_mode_objects_are_told_apart_by_identity_and_not_by_their_equality() => TestHost.Run(host =>
    {
        var debug = O2TConfig.Default with { debug = true };
        var self = new Linked { Name = "a" };
        self.Next = self;
        var twins = new Holder<Linked[]> { Value = [new() { Name = "b" }, new() { Name = "b" }] };

        // A record's hash code would follow the cycle without end, and its equality would take the twins for one.
        Assert.Equal(Quoted("{'next':null,'name':'a'}"), O2T(self, debug).ToString());
        Assert.Equal(Quoted("{'value':[{'name':'b'},{'name':'b'}]}"), O2T(twins, debug).ToString());
        Assert.Equal(["recursion detected: Velmar.Tav.Tests.Linked"], host.Log.Errors);
    });

    /// <summary>
    /// An empty list does not count as empty, and neither does the text "0".
    /// </summary>
    [Fact]
    public void Emptiness_is_the_default_the_empty_text_or_the_epoch()
    {
        Assert.All([IsTavEmpty(""), IsTavEmpty(0L), IsTavEmpty<Item?>(null)], Assert.True);
        Assert.All([IsTavEmpty(DateTime.UnixEpoch), IsTavEmpty(DateTime.MinValue)], Assert.True);
        Assert.All([IsTavEmpty("0"), IsTavEmpty(true), IsTavEmpty(EpochPlus1500), IsTavEmpty(new List<int>())], Assert.False);
    }

    /// <summary>A private struct with a private getter, and a member that no accessor can reach.</summary>
    private record struct Reading(int Amount)
    {
        public string? Unit { private get; set; }

        /// <summary>
        /// A span cannot be boxed, so the member must be passed over without building an accessor
        /// for it.
        /// </summary>
        [TavProp(ignore = true)]
        public readonly ReadOnlySpan<char> Letters => Unit;
    }

    /// <summary>
    /// Serves as a dictionary key that has no text.
    /// </summary>
    private sealed class Nameless
    {
        public override string? ToString() => null;
    }
}
