/*
 * Checks how UI_AutoAspect turns a screen size and its safe area into design sizes, notch values
 * and scaled positions, and when it does so again. Root adds the component, which lays out at
 * once. After that, tests change the display or register a handler and step frames, and
 * m_refreshTimes tells how many passes were made. The notifier's listeners show which passes are
 * announced. Each test runs inside TestHost.Run, since the active instance, the display and the
 * preferences are static.
 */
using System.Numerics;
using Velmar.Host;
using static Zorquel.Shell.Tests.Screen.TestUi;

namespace Zorquel.Shell.Tests.Screen;

public sealed class AutoAspectTests
{
    /// <summary>
    /// The tighter axis decides the scale. For 750 x 1400 with a notch of 100, the usable height of
    /// 1300 is fitted to 1334, so the scale is 1.0262 and the width is 769. The root moves down by
    /// half the notch, 50 x 1.0262 = 51.31, and notchScale is 1 + 2 x 100 / 1300 = 1.154. In
    /// landscape the ui size keeps the notch's width and only the left value tells of it: 90 x 750
    /// / 1080 = 62.5. A square screen counts as portrait.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0, "750x1334", "750x1666", "750x1666", 0, 1, 0)]
    [InlineData(2400, 1080, 0, "1334x750", "1666x750", "1666x750", 0, 1, 0)]
    [InlineData(1080, 2400, 100, "750x1334", "750x1597", "750x1666", -34.72, 1.087, 0)]
    [InlineData(2400, 1080, 90, "1334x750", "1666x750", "1666x750", 0, 1, 62.5)]
    [InlineData(1334, 1334, 0, "750x1334", "1334x1334", "1334x1334", 0, 1, 0)]
    [InlineData(750, 1400, 100, "750x1334", "769x1334", "714x1334", -51.31, 1.154, 0)]
    [InlineData(800, 850, 100, "750x1334", "1422x1334", "1255x1334", -88.93, 1.267, 0)]
    [InlineData(850, 800, 100, "1334x750", "1334x1255", "1334x1255", 0, 1, 156.94)]
    public void A_screen_gives_its_design_sizes_and_notch_values(
        int width, int height, int notch, string reference, string ui, string screen,
        double rootY, double notchScale, double left) =>
        TestHost.Run(host =>
        {
            var auto = Root(width, height, notch);

            // The reference starts as 750 x 1334 in Root, so a landscape row also shows that the
            // pass swapped its sides.
            var resolution = auto.canvasScaler!.ReferenceResolution;
            Assert.Equal(reference, $"{resolution.X}x{resolution.Y}");
            Assert.Equal(ui, $"{auto.uiDesignWidth}x{auto.uiDesignHeight}");
            Assert.Equal(screen, $"{auto.screenDesignWidth}x{auto.screenDesignHeight}");
            AssertNear(0, rootY, auto.Transform.LocalPosition);
            // Two separate numbers share a vector here only so that one call compares both with a
            // tolerance.
            AssertNear(notchScale, left, new Vector2(auto.NotchScaleHeight, auto.NotchWidthLeft));
            Assert.Equal(notch > 0, host.Log.Has("检测到刘海屏"));
        });

    [Fact]
    public void A_pass_logs_the_notch_and_both_sizes_and_the_next_forgets_the_notch() => TestHost.Run(host =>
    {
        // Cleared before Root, because the first pass already logs while the component is being
        // added.
        host.Log.Clear();
        var auto = Root(1080, 2400, notch: 100);
        Assert.Equal(
            [
                "检测到刘海屏: (x:0, y:0, width:1080, height:2300) 1080x2400 顶部=100, 底部=0, 左侧=0, 右侧=0",
                "ui尺寸 【真实：1080 x 2300】【设计：750 x 1597】【缩放：1.44 x 1.72】",
                "screen尺寸 【真实：1080 x 2400】【设计：750 x 1666】【缩放：1.44 x 1.8】",
            ],
            host.Log.Lines);

        SetScreen(2400, 1080, notch: 90);
        host.Step();
        // In landscape the notch is at the side, so the shift and the height scale of the portrait
        // pass must be gone.
        Assert.Equal((Vector3.Zero, 1f), (auto.Transform.LocalPosition, auto.NotchScaleHeight));
        AssertNear(1666.67, 750, auto.CanvasRect.Size);

        SetScreen(2400, 1000);
        host.Step(5);
        // The third pass comes from a new size alone, as the orientation stays landscape. Five
        // frames on that screen still make only one pass.
        Assert.Equal((0f, 3u), (auto.NotchWidthLeft, auto.m_refreshTimes));
    });

    [Fact]
    public void A_screen_that_has_no_size_or_is_still_turning_does_not_count_and_tells_nobody() => TestHost.Run(host =>
    {
        var auto = Root();
        var listener = Listener.Registered();

        SetScreen(0, 0);
        host.Step();
        Assert.Equal((0, 1f), (auto.uiWidth, auto.uiWidthScale));

        // The screen has turned but its safe area is still the portrait one, 2300 high on a screen
        // of 1080. Such a mixed state must wait until the two agree.
        Display.Resize(2400, 1080, safeArea: new Rect(0, 0, 1080, 2300));
        host.Step(2);
        Assert.Equal((1u, 750), (auto.m_refreshTimes, auto.uiDesignWidth));
        Assert.Empty(listener.Heard);

        SetScreen(2400, 1080);
        host.Step(2);
        Assert.Equal((2u, 1666), (auto.m_refreshTimes, auto.uiDesignWidth));
        Assert.Equal(["landscape"], listener.Heard);
    });

    [Fact]
    public void A_forced_orientation_lays_out_again_and_holds_for_the_next_instance() => TestHost.Run(host =>
    {
        var first = Root();
        first.Landscape = false;
        host.Step();
        // The default of -1 tells a missing entry from a stored one. Portrait is stored as 1 and
        // landscape as 3.
        Assert.Equal((1, 2u), (Preferences.GetInt("orientation", -1), first.m_refreshTimes));

        first.Landscape = true;
        Assert.Equal(3, Preferences.GetInt("orientation", -1));
        // The first instance has to go, or the next one would be destroyed as a duplicate.
        first.SceneObject.Root.Destroy();
        host.Step();

        var next = Root(1080, 2400);
        Assert.Same(next, UI_AutoAspect.Active);
        // 1666 is the design width of a 2400 x 1080 screen, although Root has just set 1080 x
        // 2400: the stored orientation wins over the screen's shape in the very first pass.
        Assert.Equal((true, 1666, 1u), (next.Landscape, next.uiDesignWidth, next.m_refreshTimes));
    });

    [Fact]
    public void An_instance_without_a_scaler_never_lays_out_and_a_second_one_is_destroyed() => TestHost.Run(host =>
    {
        var first = new SceneObject("Bare").AddComponent<UI_AutoAspect>();
        var second = Root().SceneObject;
        first.Register(new UI_AutoAspectHandlerAOT());
        host.Step(2);

        Assert.Equal(["canvas scaler is null", "UI_AutoAspect is already exist"], host.Log.Errors);
        // The instance without a scaler stays the active one, so the complete one that came later
        // is the one destroyed. Registering a handler makes no pass either.
        Assert.Equal((first, 0u, false), (UI_AutoAspect.Active, first.m_refreshTimes, second.IsAlive));
        Assert.Empty(host.Log.Exceptions);
    });

    [Fact]
    public void Positions_stretch_along_the_roomy_axis_and_stay_as_they_are_without_an_instance() => TestHost.Run(host =>
    {
        var point = new Vector3(100, 100, 7);
        Assert.Equal(
            (point, 100f, 100f, 1f),
            (UI_AutoAspect.GetPos(point), UI_AutoAspect.GetPosX(100), UI_AutoAspect.GetPosY(100), UI_AutoAspect.GetWidthRate()));
        Assert.Equal(Enumerable.Repeat("UI_AutoAspect is null", 4), host.Log.Errors);

        Root();
        // The screen is 1666.67 design units high where 1334 were planned, a rate of 1.2494. A
        // ratio of 2 applies it twice: 100 x 1.2494 x 1.2494 = 156.09.
        AssertNear(100, 156.09, UI_AutoAspect.GetPos(point, ratio: 2));
        AssertNear(100, 124.94, new Vector2(UI_AutoAspect.GetPosX(100), UI_AutoAspect.GetPosY(100)));

        SetScreen(2400, 1080);
        host.Step();
        AssertNear(124.94, 100, UI_AutoAspect.GetPos(point));
        AssertNear(124.94, 100, new Vector2(UI_AutoAspect.GetPosX(100), UI_AutoAspect.GetPosY(100)));
        Assert.Equal(1.2494, UI_AutoAspect.GetWidthRate(), 0.0001);
    });

    [Fact]
    public void A_registered_handler_runs_at_once_and_its_notch_height_reaches_the_margins() => TestHost.Run(host =>
    {
        var auto = Root();
        var element = Element(0, 600);
        element.With<UIAdapterFixedMargin>().avoidNotch = true;

        auto.Register(new TopInsetHandler());
        Assert.Equal((40f, 2u), (auto.NotchHeight, auto.m_refreshTimes));
        host.Step();
        // The element was 67 below the planned top edge at 667. The edge is now at 833.33, and the
        // notch takes 40 more: 833.33 - 67 - 40 = 726.33.
        AssertNear(0, 726.33, element.LocalPosition);
    });

    [Fact]
    public void A_handler_that_registers_another_as_it_runs_has_that_one_laid_out_right_after_it() => TestHost.Run(host =>
    {
        var auto = Root();
        var listener = Listener.Registered();
        int asked = 0;

        // Root made pass 1. Pass 2 runs this handler, which registers one with a notch height of
        // 1, and pass 3 runs that. The one it registers in turn, with 2, is left pending. The
        // listener hears of the two passes once.
        auto.Register(new RelayingHandler(Ask));
        Assert.Equal((3u, 1, 1f), (auto.m_refreshTimes, listener.Heard.Count, auto.NotchHeight));

        // One registered by the second run waits for the next frame, where the listeners hear of it.
        host.Step();
        // Pass 4 runs the pending handler with 2, and pass 5 the one with 3 that it registered.
        Assert.Equal((5u, 2, 3f), (auto.m_refreshTimes, listener.Heard.Count, auto.NotchHeight));

        // The bound only keeps a layout that never ends from overflowing the stack.
        void Ask()
        {
            if (++asked < 50)
            {
                auto.Register(new RelayingHandler(Ask) { notchHeight = asked });
            }
        }
    });

    [Fact]
    public void A_listener_that_installs_its_rules_whenever_it_is_told_has_them_in_force_in_that_frame() => TestHost.Run(host =>
    {
        var auto = Root();
        var listener = Listener.Registered();
        listener.Then = () => auto.Register(new TopInsetHandler());

        SetScreen(2400, 1080);
        host.Step();
        // Pass 2 is for the new screen, and pass 3 is for the handler that the listener registers
        // on hearing of it. Pass 3 is not announced, or the two would call each other without end.
        Assert.Equal((3u, 40f, 1666), (auto.m_refreshTimes, auto.NotchHeight, auto.uiDesignWidth));
        host.Step(2);

        Assert.Equal((3u, 1), (auto.m_refreshTimes, listener.Heard.Count));
    });

    [Fact]
    public void An_unchanged_screen_allocates_nothing_per_frame() => TestHost.Run(host =>
    {
        Root(notch: 100).With<ScreenConfigurationAOT>().size.Add(new SizeProperty { target = Element() });
        Element().With<UIAdapterBgScale>().With<UIAdapterFixedMargin>().With<UIAdapterFixedScale>();
        Element().With<UIAdapterPosScale>().With<UIAdapterScreen>().With<UIAdapterSizeScale>().With<SelfResizing>();
        // The first frames may allocate for start-up and layout, so they are run before the count
        // begins.
        host.Step(3);

        // This counter covers only the current thread, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 200; frame++)
        {
            Engine.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    });

    /// <summary>Runs an action once its pass is done.</summary>
    private sealed class RelayingHandler(Action? then) : UI_AutoAspectHandlerAOT
    {
        public override void Resize(UI_AutoAspect ins)
        {
            base.Resize(ins);
            then?.Invoke();
        }
    }

    private sealed class TopInsetHandler : UI_AutoAspectHandlerAOT
    {
        public override void Resize(UI_AutoAspect ins)
        {
            // The base runs first, so the 40 stands whatever it writes to the field.
            base.Resize(ins);
            notchHeight = 40;
        }
    }
}
