/*
 * Follows adapters through changes of screen, enabled state and ratio, and checks when a rule runs
 * and which origin it starts from. Root sets up the canvas, Element an authored rectangle, and
 * SetScreen followed by Step makes the adapters see a new layout. The last test counts the resizes
 * of SelfResizing, a component on the shared base class, to show that one cause leads to one
 * resize.
 */
using System.Numerics;
using Velmar.Host;
using static Zorquel.Shell.Tests.Screen.TestUi;

namespace Zorquel.Shell.Tests.Screen;

public sealed class AdapterLifeTests
{
    [Theory]
    [InlineData(true, 100)]
    [InlineData(false, 124.94)]
    public void In_an_orientation_that_it_does_not_serve_an_adapter_restores_or_rests(bool restore, double y) =>
        TestHost.Run(host =>
        {
            Root();
            var adapter = Element(100, 100).With<UIAdapterPosScale>();
            (adapter.orientationType, adapter.needRestoreOrigin) = (UIAdapterOrientationType.Portrait, restore);
            host.Step();

            SetScreen(2400, 1080);
            host.Step();
            AssertNear(100, y, adapter.Transform.LocalPosition);

            // A square screen counts as portrait, so the adapter works again in both rows. The x
            // of 177.87 is 100 times the design's side ratio (2400 / 1080 / 1.2494), and y is back
            // at 100, so the rule started from the authored position and not from 124.94.
            SetScreen(1000, 1000);
            host.Step();
            AssertNear(177.87, 100, adapter.Transform.LocalPosition);
        });

    [Fact]
    public void A_disabled_adapter_catches_up_and_a_rule_applies_once_for_each_layout() => TestHost.Run(host =>
    {
        Root();
        var element = Element(100, 100);
        var adapter = element.With<UIAdapterPosScale>();
        host.Step();

        adapter.Enabled = false;
        SetScreen(2400, 1080);
        host.Step();
        // Still the portrait result, since a disabled adapter ignores the new screen.
        AssertNear(100, 124.94, element.LocalPosition);

        adapter.Enabled = true;
        host.Step();
        AssertNear(124.94, 100, element.LocalPosition);

        // The layout has not changed since the last run, so an unforced reset leaves the moved
        // element alone.
        element.AnchoredPosition = new Vector2(200, 0);
        adapter.DoReset(force: false);
        host.Step();
        AssertNear(200, 0, element.LocalPosition);

        // A forced reset runs without a step and takes the present position as its origin: 200 x
        // 1.2494 = 249.88.
        adapter.DoReset(force: true);
        AssertNear(249.88, 0, element.LocalPosition);
    });

    [Fact]
    public void A_new_ratio_applies_at_once_but_never_loses_the_authored_position() => TestHost.Run(host =>
    {
        Root();
        var (moved, sized) = (Element(100, 100), Element());
        var (position, size) = (moved.With<UIAdapterPosScale>(), sized.With<UIAdapterSizeScale>());
        // The ratio is an exponent: 1.2494 squared is 1.5609, so 100 becomes 156.09. An exponent
        // of 0 gives the factor 1 and so the authored position again.
        position.SetRatio(2);
        host.Step();
        AssertNear(100, 156.09, moved.LocalPosition);

        position.SetRatio(0);
        size.Refresh(2);
        AssertNear(100, 100, moved.LocalPosition);
        AssertNear(200, 156.09, sized.SizeDelta);
    });

    [Fact]
    public void Adapters_wait_for_an_instance_and_do_without_a_rectangle() => TestHost.Run(host =>
    {
        var plain = new SceneObject("Plain").Transform;
        plain.With<UIAdapterSizeScale>().With<UIAdapterScreen>(screen => screen.m_type = UIAdapterScreenType.CenterAndSize);
        plain.With<UIAdapterBgScale>().m_type |= UIAdapterBgScale.BgScaleType.useActualSize;
        host.Step();
        // The error may be logged more than once while there is no root, so only the distinct
        // messages are compared.
        Assert.Equal(["root go must add UI_AutoAspect"], host.Log.Errors.Distinct());
        Assert.Equal(Vector3.One, plain.LocalScale);

        Root();
        host.Step();
        AssertNear(1.2494, 1.2494, plain.LocalScale);
        Assert.Empty(host.Log.Exceptions);
    });

    [Fact]
    public void A_self_resizing_component_resizes_once_for_each_reason() => TestHost.Run(host =>
    {
        var parent = new SceneObject("Parent");
        var component = new SceneObject("Child", parent).AddComponent<SelfResizing>();
        var rectangle = (RectangleTransform)component.Transform;
        host.Step();
        Assert.Equal(0, component.Resizes);

        // The first reason creates the missing root. The fourth turns only the parent, so the
        // child must notice a change that its own local values do not show.
        Action[] reasons =
        [
            () => Root(),
            () => rectangle.SizeDelta = new Vector2(50, 100),
            () => rectangle.Pivot = new Vector2(0.5f, 0),
            () => parent.Transform.LocalEulerAngles = new Vector3(0, 0, -90),
            () => SetScreen(2400, 1080),
            () => component.IsStale = true,
        ];
        // The index equals the number of resizes so far. Three steps follow each reason, so a
        // resize that repeated itself would push the count past the expected one.
        foreach (var (earlier, reason) in reasons.Index())
        {
            reason();
            host.Step(3);
            Assert.Equal(earlier + 1, component.Resizes);
        }
    });
}

internal sealed class SelfResizing : UIAutoBase
{
    public override string AdapterDesc => "counts its resizes";

    public int Resizes { get; private set; }

    public bool IsStale { get; set; }

    protected override bool CustomNeedResize() => IsStale;

    /// <summary>
    /// Clearing the flag here ends the request that CustomNeedResize reports. Left set, it would
    /// ask for another resize on later steps.
    /// </summary>
    protected override void CustomSaveState() => IsStale = false;

    protected override void Resize() => Resizes++;
}
