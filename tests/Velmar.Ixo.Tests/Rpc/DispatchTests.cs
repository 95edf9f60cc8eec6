/*
 * Checks how a received message travels through DelegateBase.DoReceiveMsg: the body is merged into
 * the sync root and the clock is set, then the listeners registered with On and Once hear it, then
 * the OnMsg handlers. Most cases collect what was heard in a list, so both the order and the
 * content are compared. The last case covers the slots for the current delegates and senders,
 * which are static like SyncData.Default.
 */
using Velmar.Ixo.Data;

namespace Velmar.Ixo.Tests;

public sealed class DispatchTests
{
    [Fact]
    public void A_message_sets_the_clock_and_the_root_before_listeners_and_handlers_hear_it() => TestHost.Run(_ =>
    {
        var root = new Wallet { owner = "me" };
        SyncData.Default.root = root;
        var target = new DelegateBase();
        List<string> heard = [];
        target.OnMsg += msg => heard.Add($"any {msg.cmd}");
        target.On<Wallet>(msg => heard.Add($"on {msg.GetData()?.gold} {root.gold} {TimeUtil.ServerTime}"));
        target.Once<Wallet>(_ => heard.Add("once"));

        target.DoReceiveMsg(new ReceiveMsg { cmd = "wallet", time = 5000, body = Frames.Of(new { gold = 7 }) });
        target.DoReceiveMsg(new ReceiveMsg { cmd = "wallet" });
        target.DoReceiveMsg(new ReceiveMsg());

        // The first message merges gold 7 and sets the time to 5000 before any listener runs,
        // hence "on 7 7 5000". The second has no body and no time: GetData gives null, which
        // prints as nothing, while gold and clock keep their values and the Once listener is gone.
        // The third has no command, so only OnMsg hears it.
        Assert.Equal(["on 7 7 5000", "once", "any wallet", "on  7 5000", "any wallet", "any "], heard);
        // The body held only gold, so the merge must leave the other fields of the root alone.
        Assert.Equal("me", root.owner);
    });

    [Fact]
    public void A_push_handler_that_arms_itself_again_hears_each_push_once() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        List<int> heard = [];
        // Arm is called again from inside its own handler. A listener added during an emit must
        // wait for the next push; if it joined the running one, the first push would be heard
        // repeatedly and the list would not be [1].
        Arm();

        session.Hear(new { seq = 1, cmd = "tick", body = Frames.Of(new { n = 1 }) });
        Assert.Equal([1], heard);
        session.Hear(new { seq = 2, cmd = "tick", body = Frames.Of(new { n = 2 }) });
        Assert.Equal([1, 2], heard);

        // The bound only keeps an emit that never ends from hanging the run.
        void Arm() => session.Socket.Once<Tick>(push =>
        {
            heard.Add(push.GetData()!.n);
            if (heard.Count < 100)
            {
                Arm();
            }
        });
    });

    [Fact]
    public void Merging_can_be_kept_to_the_listed_commands() => TestHost.Run(_ =>
    {
        var root = new Wallet();
        // With syncAllCmd off, "respsync" still merges, but "other" and a message without a
        // command do not, so gold stays at 1 rather than 2 or 3.
        var target = new DelegateBase { syncData = new SyncData { root = root, syncAllCmd = false } };

        target.DoReceiveMsg(new ReceiveMsg { cmd = "respsync", body = Frames.Of(new { gold = 1 }) });
        target.DoReceiveMsg(new ReceiveMsg { cmd = "other", body = Frames.Of(new { gold = 2 }) });
        target.DoReceiveMsg(new ReceiveMsg { body = Frames.Of(new { gold = 3 }) });

        Assert.Equal(1, root.gold);
    });

    [Theory]
    [InlineData(false, "full")]
    [InlineData(true, "(message unreadable: NullReferenceException)")]
    public void A_failing_listener_is_logged_and_the_handlers_still_get_the_message(bool treacherous, string logged) =>
        TestHost.Run(host =>
    {
        var target = new DelegateBase();
        int handled = 0;
        target.OnMsg += _ => handled++;
        target.Once("bag", _ => throw (treacherous ? new TreacherousException() : new InvalidOperationException("full")));

        target.DoReceiveMsg(new ReceiveMsg { cmd = "bag" });
        target.DoReceiveMsg(new ReceiveMsg { cmd = "bag" });

        // Two messages give one error because the Once listener is spent even though it threw. In
        // the second row even describing the exception fails, and the log must hold a substitute
        // text instead.
        Assert.Contains(logged, Assert.Single(host.Log.Errors));
        Assert.Equal(2, handled);
    });

    [Fact]
    public void The_default_sender_takes_the_current_slots_at_its_first_use() => TestHost.Run(_ =>
    {
        var launchers = new HttpDelegate(standalone: false);
        var standalone = new DefaultSender(new HttpDelegate(standalone: true), new MsgConnDelegate(standalone: true));
        Assert.Same(launchers, HttpDelegate.current);
        Assert.Null(MsgConnDelegate.current);

        Assert.Same(Sender.Default, Sender.Current);
        Sender.Current = standalone;

        // Replacing Sender.Current must not disturb the slots that Sender.Default took when it was
        // first read.
        Assert.Same(Sender.Default.http, HttpDelegate.current);
        Assert.Same(Sender.Default.conn, MsgConnDelegate.current);
    });

    private sealed class Tick
    {
        public int n = 0;
    }
}
