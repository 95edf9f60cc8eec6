/*
 * Checks what a handler can read from a ReceiveMsg: the typed view ReceiveMsg<T>, which decodes
 * the body on demand, and the text written to the log. The bodies are built with Frames.Of.
 */
namespace Velmar.Ixo.Tests;

public sealed class ReceiveMsgTests
{
    [Fact]
    public void A_typed_view_decodes_once_in_each_copy()
    {
        var view = new ReceiveMsg<Wallet>(new ReceiveMsg { body = Frames.Of(new { gold = 7 }) });
        // The view is a value, so this copy, taken before any decoding, keeps its own decoded
        // object. Both still share one underlying message and therefore one raw tree.
        var earlierCopy = view;
        var mine = new Wallet { owner = "me" };

        // Fills the existing object: gold becomes 7 and the owner, absent from the body, stays.
        view.GetData(ref mine);

        Assert.Equal((7, "me"), (mine!.gold, mine.owner));
        Assert.Equal(7, view.GetData()!.gold);
        Assert.Same(view.GetData(), view.GetData());
        Assert.NotSame(view.GetData(), earlierCopy.GetData());
        Assert.Same(view.rawData, earlierCopy.rawData);
    }

    [Fact]
    public void A_typed_view_takes_any_type_that_the_mapping_can_fill()
    {
        Assert.Equal(new Place { x = 3, floor = 1 }, DataOf<Place>(new { x = 3 }));
        Assert.Equal([4, 5], DataOf<int[]>(new[] { 4, 5 })!);
        Assert.Equal("hi", DataOf<string>("hi"));
        Assert.Equal(6, DataOf<TavValue>(6)!.AsInt);

        static T? DataOf<T>(object body) => new ReceiveMsg<T>(new ReceiveMsg { body = Frames.Of(body) }).GetData();
    }

    [Fact]
    public void A_message_without_a_body_has_no_data()
    {
        var view = new ReceiveMsg<Wallet>(new ReceiveMsg());

        Assert.Null(view.GetData());
        // A missing body gives the shared TavNull.Null, so rawData can be used without a null
        // check.
        Assert.Same(TavNull.Null, view.rawData);
    }

    [Fact]
    public void The_log_text_ends_with_the_body_and_shows_bytes_by_their_length()
    {
        var msg = new ReceiveMsg { seq = 2, cmd = "bag", time = 9 };
        // Without a body the "data" member is left out altogether.
        Assert.Equal("""{"seq":2,"resp":0,"cmd":"bag","code":0,"time":9,"rtt":0}""", msg.ToLogString());

        msg.body = Frames.Of(new { icon = new byte[3] });
        Assert.EndsWith("""9,"rtt":0,"data":{"icon":"binary(3)"}}""", msg.ToLogString());
    }

    /// <summary>
    /// The empty parameter list makes new() run the initializer, so floor is 1 when the body has
    /// only x; default(Place) would give 0.
    /// </summary>
    private record struct Place()
    {
        public int x;
        public int floor = 1;
    }
}
