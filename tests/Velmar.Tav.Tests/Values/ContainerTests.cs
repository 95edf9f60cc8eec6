/*
 * Pins how TavDocument and TavArray behave as mutable containers: order, missing entries, merging,
 * padding and enumeration. The tests build small trees from literals or through Tree, change them,
 * and compare mostly their printed text, which shows content and order at once.
 */
namespace Velmar.Tav.Tests.Values;

public sealed class ContainerTests
{
    [Fact]
    public void A_document_keeps_its_order_through_removal_and_replacement()
    {
        var document = new TavDocument { ["a"] = 1, ["b"] = 2, ["c"] = 3 };

        document.Remove("b");
        document.Remove("absent");
        // Adding a name already present overwrites it where it stands, so "a" stays first; "A" is
        // a different name and goes to the end.
        document.Add(new TavElement("a", 4));
        document["A"] = "x";

        Assert.Equal(["\"a\": 4", "\"c\": 3", "\"A\": \"x\""], document.Select(element => element.ToString()));
        Assert.Equal((3, "c", false), (document.GetInt("c"), document[1].name, document.Contains("b")));
        Assert.Throws<ArgumentOutOfRangeException>(() => document[3]);
    }

    [Fact]
    public void Only_an_absent_name_gives_the_default()
    {
        // A stored null counts as present, so the defaults below are passed over.
        var document = new TavDocument { ["nothing"] = null };

        Assert.Same(TavNull.Null, document["nothing"]);
        Assert.Equal(("", 0), (document.GetString("nothing", "default"), document.GetInt("nothing", 5)));
        Assert.Null(document.GetArray("nothing", []));
        Assert.Null(document["absent"]);
        Assert.Equal(("default", 5), (document.GetString("absent", "default"), document.GetInt("absent", 5)));
    }

    /// <summary>
    /// Null deletes "k" and 5 replaces it, but a document goes down into it: "a" becomes 1, "b"
    /// stays, "d" goes and "e" comes.
    /// </summary>
    [Theory]
    [InlineData("null", "{'z':0}")]
    [InlineData("5", "{'k':5,'z':0}")]
    [InlineData("{'a':1,'c':{'d':null,'e':2}}", "{'k':{'a':1,'b':2,'c':{'e':2}},'z':0}")]
    public void Merging_removes_replaces_or_descends(string patch, string result)
    {
        var document = Tree("{'k':{'a':0,'b':2,'c':{'d':1}},'z':0}").AsDocument!;

        Assert.Equal(Quoted(result), document.Merge("k", Tree(patch)).ToString());
    }

    [Fact]
    public void An_array_pads_when_set_past_its_end()
    {
        var array = new TavArray { 1, 2 };

        // Indexes 2 and 3 fill with nulls. Removing the first item leaves four, so index 4 then
        // reads as null.
        array[4] = 5;
        array.RemoveAt(0);

        Assert.Equal("[2,null,null,5]", array.ToString());
        Assert.Null(array[4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => array[-1]);
    }

    [Fact]
    public void A_change_ends_an_enumeration()
    {
        var document = new TavDocument { ["a"] = 1, ["b"] = 2 };
        var array = new TavArray { 1, 2 };

        // Overwriting an existing entry is enough to end the enumeration. Select is lazy, so
        // ToList is what runs the writes.
        Assert.Throws<InvalidOperationException>(() => document.Select(element => document[element.name] = 0).ToList());
        Assert.Throws<InvalidOperationException>(() => array.Select(item => array[0] = item).ToList());
    }
}
