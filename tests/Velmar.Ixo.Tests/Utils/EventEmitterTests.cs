namespace Velmar.Ixo.Tests;

public sealed class EventEmitterTests
{
    private readonly EventEmitter _emitter = new();
    private readonly List<string> _heard = [];

    [Fact]
    public void Listeners_added_during_an_emit_hear_the_next_and_those_switched_off_hear_none()
    {
        EventListener? doomed = null;
        _emitter.Once("e", _ =>
        {
            doomed!.Off();
            _emitter.On("e", Hear("late"));
        });
        _emitter.On("e", Hear("next"));
        doomed = _emitter.On("e", Hear("doomed"));

        _emitter.Emit("e", 1);
        _emitter.Emit("e", 2);
        _emitter.Emit("unknown", 3);

        Assert.Equal(["next 1", "next 2", "late 2"], _heard);
    }

    [Theory]
    [InlineData("off")]
    [InlineData("clear")]
    [InlineData("clear all")]
    public void A_listener_removed_during_an_emit_is_not_called_later_in_it(string how)
    {
        EventListener? later = null;
        _emitter.On("e", _ =>
        {
            switch (how)
            {
                case "off":
                    later!.Off();
                    break;
                case "clear":
                    _emitter.Clear("e");
                    break;
                default:
                    _emitter.Clear();
                    break;
            }
        });
        later = _emitter.On("e", Hear("later"));

        _emitter.Emit("e", 1);

        Assert.Empty(_heard);
    }

    [Fact]
    public void An_emit_from_a_listener_reaches_each_of_the_others_once()
    {
        EventListener? first = null;
        first = _emitter.On("e", args =>
        {
            first!.Off();
            _emitter.Emit("e", 2);
        });
        _emitter.Once("e", Hear("once"));
        _emitter.On("e", Hear("last"));

        _emitter.Emit("e", 1);

        Assert.Equal(["once 2", "last 2", "last 1"], _heard);
    }

    [Fact]
    public void Cancelling_stops_only_that_emit()
    {
        _emitter.On("e", args => args.cancel = args.data is 1);
        _emitter.On("e", Hear("after"));

        _emitter.Emit("e", 1);
        _emitter.Emit("e", 2);

        Assert.Equal(["after 2"], _heard);
    }

    [Fact]
    public void It_is_empty_after_a_clear_or_once_an_emit_has_swept_the_switched_off()
    {
        _emitter.On("a", Hear("a")).Off();
        _emitter.On("b", Hear("b"));
        _emitter.Clear("b");
        Assert.False(_emitter.IsEmpty);

        _emitter.Emit("a", 1);
        Assert.True(_emitter.IsEmpty);

        _emitter.On("c", Hear("c"));
        _emitter.Clear(null);
        Assert.True(_emitter.IsEmpty);
    }

    [Fact]
    public void A_listener_that_fails_every_time_is_logged_and_the_others_still_hear() => TestHost.Run(host =>
    {
        var emitter = new EventEmitter();
        List<object?> heard = [];
        emitter.On("e", _ => throw new InvalidOperationException("always"));
        emitter.On("e", args => heard.Add(args.data));

        emitter.Emit("e", 1);
        emitter.Emit("e", 2);

        Assert.Equal([1, 2], heard);
        Assert.Equal(2, host.Log.Errors.Count(line => line.Contains("always", StringComparison.Ordinal)));
    });

    [Fact]
    public void A_listener_switched_off_gives_back_its_place_before_any_emit()
    {
        var kept = SwitchOnAndOff();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(kept.IsAlive);
    }

    // Not inlined, so that nothing on the test's own stack holds the listener.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference SwitchOnAndOff()
    {
        var rows = new byte[1 << 20];
        _emitter.On("mail", _ => GC.KeepAlive(rows)).Off();
        return new WeakReference(rows);
    }

    private Action<EventArgs> Hear(string name) => args => _heard.Add($"{name} {args.data}");
}
