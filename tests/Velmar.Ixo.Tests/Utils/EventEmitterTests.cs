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

    private Action<EventArgs> Hear(string name) => args => _heard.Add($"{name} {args.data}");
}
