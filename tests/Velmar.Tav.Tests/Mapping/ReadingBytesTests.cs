/*
 * Runs the shared reading rules over bytes: Read turns the JSON into a tree, encodes it with T2D
 * and fills the target with D2O.
 */
namespace Velmar.Tav.Tests.Mapping;

public sealed class ReadingBytesTests : ReadingTests
{
    /// <summary>
    /// In bytes `_t_` never chooses a type, so the result stays an Item.
    /// </summary>
    [Fact]
    public void A_type_name_is_passed_over_like_any_unknown_key()
    {
        var item = Read<Item>("{'_t_':'Velmar.Tav.Tests.Weapon','name':'Velmar.Tav.Tests.Weapon'}");

        Assert.Equal("Velmar.Tav.Tests.Weapon", Assert.IsType<Item>(item).Name);
    }

    [Fact]
    public void No_bytes_give_null_and_leave_the_target_alone()
    {
        List<int> target = [1];

        Assert.Null(D2O((byte[]?)null, target, typeof(List<int>)));
        Assert.Equal([1], target);
    }

    /// <summary>
    /// FFFFFFFF0F is -1 at seven bits to a byte, low bits first.
    /// </summary>
    [Fact]
    public void A_negative_count_is_an_empty_list_but_no_array()
    {
        Assert.Empty(D2O<List<int>>(Hex("09 FFFFFFFF0F"))!);
        Assert.Throws<InvalidDataException>(() => D2O<int[]>(Hex("09 FFFFFFFF0F")));
    }

    protected override T? Read<T>(string json, T? onto = default, bool override_ = false)
        where T : default
    {
        D2O(T2D(Tree(json)), ref onto, override_);
        return onto;
    }
}
