namespace Velmar.Host.Tests.Scenes;

public sealed class SceneObjectTests
{
    [Fact]
    public void A_component_gets_frames_only_while_it_is_enabled_under_active_objects() => TestHost.Run(host =>
    {
        var seen = new List<string>();
        var parent = new SceneObject("parent") { Active = false };
        var probe = Probe.On("child", parent);
        probe.FirstFrame = () => seen.Add("first");
        probe.Frame = () => seen.Add($"frame {FrameTime.FrameCount}");

        host.Step();
        Assert.Null(SceneObject.Find("child"));
        Assert.Null(SceneObject.FindComponent<Probe>());
        parent.Active = true;
        host.Step();
        probe.Enabled = false;
        host.Step();
        probe.Enabled = true;
        host.Step();

        Assert.Equal(["first", "frame 2", "frame 4"], seen);
        Assert.Same(probe, SceneObject.FindComponent<Probe>());
    });

    [Fact]
    public void A_destroyed_object_lives_to_the_end_of_the_frame_and_goes_once_with_all_below_it() => TestHost.Run(host =>
    {
        int ends = 0;
        var parent = new SceneObject("parent");
        var child = Probe.On("child", parent);
        var bystander = Probe.On("bystander");
        child.Destroyed = () =>
        {
            ends++;
            bystander.Destroy();
        };

        parent.Destroy();
        child.SceneObject.Destroy();
        Assert.True(child.IsAlive);
        host.Step();

        Assert.Equal(1, ends);
        Assert.False(parent.IsAlive || child.IsAlive || bystander.IsAlive);
        Assert.Null(SceneObject.Find("parent"));
        Assert.Null(SceneObject.Find("bystander")!.GetComponent<Probe>());
    });

    [Fact]
    public void A_child_that_leaves_a_destroyed_object_in_time_lives_on_and_none_can_join_it_later() => TestHost.Run(host =>
    {
        int frames = 0;
        var parent = new SceneObject("parent");
        var child = Probe.On("child", parent);
        child.Frame = () => frames++;

        parent.Destroy();
        child.SceneObject.SetParent(null);
        host.Step(2);

        Assert.Equal(2, frames);
        Assert.Throws<InvalidOperationException>(() => new SceneObject("late", parent));
    });

    [Fact]
    public void A_component_that_a_child_adds_to_its_dying_parent_goes_with_it() => TestHost.Run(host =>
    {
        var seen = new List<string>();
        var parent = new SceneObject("parent");
        Probe.On("child", parent).Destroyed = () =>
        {
            var late = parent.AddComponent<Probe>();
            late.Destroyed = () => seen.Add("destroyed");
            late.Repeat(() => seen.Add("called"), 0, 0.01f);
        };

        parent.Destroy();
        host.Step(3);

        Assert.Equal(["destroyed"], seen);
    });

    [Fact]
    public void An_object_that_replaces_itself_once_a_frame_is_never_cut_short() => TestHost.Run(host =>
    {
        int made = 0;
        Make();

        for (int frame = 0; frame < 20; frame++)
        {
            SceneObject.Find("phoenix")?.Destroy();
            host.Step();
        }

        Assert.Equal(21, made);

        void Make() => Probe.On("phoenix").Destroyed = ++made <= 20 ? Make : null;
    });

    [Fact]
    public void A_required_companion_is_there_when_the_component_is_created_and_is_not_added_twice() => TestHost.Run(host =>
    {
        var owner = new SceneObject("owner");

        var first = owner.AddComponent<NeedsProbe>();
        var second = owner.AddComponent<NeedsProbe>();

        Assert.NotNull(first.Found);
        Assert.Same(first.Found, second.Found);
        Assert.Single(owner.GetComponents<Probe>());
    });

    [Fact]
    public void Components_that_require_each_other_are_added_once_each() => TestHost.Run(host =>
    {
        var owner = new SceneObject("owner");

        owner.AddComponent<Hen>();

        Assert.Equal([typeof(Transform), typeof(Egg), typeof(Hen)], owner.Components.Select(component => component.GetType()));
    });

    [Fact]
    public void An_object_cannot_become_its_own_ancestor() => TestHost.Run(host =>
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);

        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Same(parent, child.Root);
    });

    [Requires(typeof(Probe))]
    private sealed class NeedsProbe : Component
    {
        public Probe? Found { get; private set; }

        protected override void OnCreate() => Found = GetComponent<Probe>();
    }

    [Requires(typeof(Egg))]
    private sealed class Hen : Component;

    [Requires(typeof(Hen))]
    private sealed class Egg : Component;
}
