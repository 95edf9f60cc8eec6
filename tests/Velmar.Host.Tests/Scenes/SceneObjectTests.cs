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
}
