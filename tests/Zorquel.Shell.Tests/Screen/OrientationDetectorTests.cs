/*
 * Checks whom ScreenOrientationDetector tells of a screen change, how often, and what happens when
 * listeners change the list, fail or call back while they are told. Most tests call TryUpdate
 * themselves and have no UI root, so that nothing else notifies. One goes through UI_AutoAspect to
 * see that a failing listener does not repeat the layout. Builder gives the one live detector and
 * makes a new one once that is gone.
 */
using Velmar.Host;
using static Zorquel.Shell.Tests.Screen.TestUi;

namespace Zorquel.Shell.Tests.Screen;

public sealed class OrientationDetectorTests
{
    [Fact]
    public void Live_components_are_told_once_after_the_ui_tweens_are_complete() => TestHost.Run(host =>
    {
        SetScreen(1000, 1000);
        var detector = ScreenOrientationDetector.Builder;
        var (both, destroyed, removed) = (Listener.Registered(), Listener.Registered(), Listener.Registered());
        var single = Element().With<SingleListener>(detector.AddListener);
        // This listener is already registered, and the second time must not make it hear twice.
        // The next one implements the interface but is no Component, so it is passed over.
        detector.AddListener(both);
        detector.AddListener(new NoComponent());
        detector.RemoveListener(removed);
        destroyed.Destroy();
        host.Step();
        // Nine seconds is far longer than the test, so a tween is heard only if the detector
        // completes it. It does so just for this id, and before any listener is told.
        Tweens.Start(0, 1, seconds: 9, _ => { }, id: 7195038, onComplete: () => both.Heard.Add("tween"));
        Tweens.Start(0, 1, seconds: 9, _ => { }, id: 1, onComplete: () => both.Heard.Add("other tween"));

        detector.TryUpdate();
        SetScreen(2400, 1080);
        detector.TryUpdate();

        // The square screen counts as portrait. The listener has both kinds of callback, yet
        // OnScreenChanged is not called, as "screen" is missing.
        Assert.Equal(["tween", "portrait", "landscape"], both.Heard);
        Assert.Equal((2, 0, 0), (single.Calls, destroyed.Heard.Count, removed.Heard.Count));
    });

    [Fact]
    public void A_listener_added_while_they_are_told_hears_the_next_time_and_one_removed_is_not_told() => TestHost.Run(host =>
    {
        var detector = ScreenOrientationDetector.Builder;
        var (first, successor) = (Listener.Registered(), Element().With<Listener>());
        var (one, other) = (Listener.Registered(), Listener.Registered());
        first.Then = () =>
        {
            detector.AddListener(successor);
            detector.RemoveListener(first);
        };
        // Whichever of the two is told first removes the other, which must then be skipped within
        // the same round.
        one.Then = () => detector.RemoveListener(other);
        other.Then = () => detector.RemoveListener(one);

        detector.TryUpdate();
        detector.TryUpdate();

        Assert.Equal((1, 1), (first.Heard.Count, successor.Heard.Count));
        // The survivor hears both rounds and the other none. Sorting the counts keeps the test
        // free of the order in which listeners are told.
        Assert.Equal([0, 2], new[] { one, other }.Select(listener => listener.Heard.Count).Order());
    });

    [Fact]
    public void A_listener_that_fails_or_asks_for_a_notification_leaves_each_of_the_others_told_once() => TestHost.Run(host =>
    {
        var detector = ScreenOrientationDetector.Builder;
        var (refreshing, failing, other) = (Listener.Registered(), Listener.Registered(), Listener.Registered());

        // The bound only keeps a notification that never ends from overflowing the stack.
        refreshing.Then = () =>
        {
            if (refreshing.Heard.Count < 100)
            {
                // A call from inside a notification must not start another round, neither for this
                // listener nor for the rest.
                ScreenOrientationDetector.Builder.TryUpdate();
            }
        };
        failing.Then = () => throw new InvalidOperationException("broken");

        detector.TryUpdate();

        Assert.Equal([1, 1, 1], new[] { refreshing, failing, other }.Select(listener => listener.Heard.Count).Order());
        Assert.Equal(["InvalidOperationException: broken"], host.Log.Exceptions);
    });

    [Fact]
    public void A_failing_listener_is_logged_and_its_layout_is_done_once() => TestHost.Run(host =>
    {
        var auto = Root();
        Listener.Registered().Then = () => throw new InvalidOperationException("broken");
        host.Log.Clear();

        SetScreen(2400, 1080);
        host.Step(3);

        Assert.Equal(["InvalidOperationException: broken"], host.Log.Exceptions);
        // Root made the first pass and the turn the second. The exception does not leave the
        // screen marked as unhandled, or each of the three frames would lay out and log again.
        Assert.Equal(2u, auto.m_refreshTimes);
    });

    [Fact]
    public void There_is_one_notifier_and_a_fresh_one_after_it_is_gone() => TestHost.Run(host =>
    {
        var first = ScreenOrientationDetector.Builder;
        var listener = Listener.Registered();
        var second = Element().With<ScreenOrientationDetector>();
        host.Step();
        Assert.Equal(["ScreenOrientationDetector 重复创建"], host.Log.Errors);
        Assert.False(second.SceneObject.IsAlive);

        ScreenOrientationDetector.Builder = null;
        // Setting null does not make Builder forget a detector that is still alive.
        Assert.Same(first, ScreenOrientationDetector.Builder);

        first.SceneObject.Destroy();
        host.Step();
        ScreenOrientationDetector.Builder.TryUpdate();
        // Registrations belong to a detector and end with it, so the fresh one knows nothing of
        // this listener.
        Assert.Empty(listener.Heard);
        Assert.NotNull(SceneObject.Find("ScreenOrientationDetector"));
    });

    private sealed class NoComponent : IScreenOrientationSingleListener
    {
        public void OnScreenChanged() => Assert.Fail("Only components are told.");
    }
}
