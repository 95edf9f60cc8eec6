using System.ComponentModel;
using VelmarNative;

namespace Velmar.Sdk.Tests.Utilities;

public sealed class HelperTests
{
    private enum Rank
    {
        [Description("the top")]
        First,
        Second,
    }

    [Fact]
    public void An_emission_reaches_the_listeners_of_that_moment_even_when_one_fails() => TestHost.Run(host =>
    {
        var heard = new List<int>();
        EventEmitter<int>.On(EventName.Login, Faulty);
        EventEmitter<int>.On(EventName.Login, heard.Add);
        EventEmitter<int>.On(EventName.Login, heard.Add);
        Assert.False(EventEmitter<long>.HasListeners(EventName.Login));

        EventEmitter<int>.Emit(EventName.Login, 1);
        EventEmitter<int>.Emit(EventName.Login, 2);
        EventEmitter<int>.Off(EventName.Login, heard.Add);
        EventEmitter<int>.Emit(EventName.Login, 3);

        Assert.Equal([1, 1, 2], heard);
        Assert.False(EventEmitter<int>.HasListeners(EventName.Login));
        Assert.Equal(["EventEmitter: Error in event 'Login' listener: faulty"], host.Log.Errors);

        void Faulty(int value)
        {
            EventEmitter<int>.Off(EventName.Login, Faulty);
            EventEmitter<int>.Off(EventName.Login, heard.Add);
            throw new InvalidOperationException("faulty");
        }
    });

    [Fact]
    public void A_list_is_logged_as_one_entry_of_prefixed_lines() => TestHost.Run(host =>
    {
        Console.Log(new List<string> { "a", "b" });
        Console.Log(Array.Empty<string>());
        Assert.Equal(["[VSDK]: \n[VSDK]: a\n[VSDK]: b\n", "[VSDK]: \n"], host.Log.Lines[^2..]);
    });

    [Fact]
    public void A_member_is_known_by_its_description_and_by_its_name()
    {
        Assert.Equal(["the top", "Second"], Enum.GetValues<Rank>().Select(rank => rank.GetDescription()));
        string[] texts = ["the top", "First", "Second"];
        Assert.Equal([Rank.First, Rank.First, Rank.Second], texts.Select(EnumExtensions.GetEnumValueFromDescription<Rank>));
        Assert.Throws<ArgumentException>("description", () => EnumExtensions.GetEnumValueFromDescription<Rank>(null));
    }

    [Fact]
    public void Only_properties_that_hold_something_count()
    {
        var source = new { Level = 3, Guild = (string?)null, Name = "Zo" };
        string?[] keys = ["Level", "Guild", "level", "", null];

        Assert.Equal("""{"Level":"3","Name":"Zo"}""", Outcome.Json(source.ToDictionary()));
        Assert.Equal(["Level"], keys.Where(key => !CommonUtils.KeyIsNull(source, key)));
        Assert.True(CommonUtils.KeyIsNull(new BaseResult(), nameof(BaseResult.errMsg)));
    }
}
