namespace Velmar.Host.Tests.UI;

public sealed class TweenTests
{
    private static readonly TimeSpan Quarter = TimeSpan.FromSeconds(0.25);

    [Fact]
    public void Completing_an_id_ends_its_tweens_once_and_leaves_the_others_gliding() => TestHost.Run(host =>
    {
        float marked = 0, other = 0, follower = 0;
        int completions = 0;
        Tweens.Start(0, 100, 1, value => other = value, id: 2);
        Tweens.Start(0, 100, 1, value => marked = value, id: 1, onComplete: () =>
        {
            completions++;
            Tweens.Start(0, 100, 1, value => follower = value, id: 1);
        });

        host.Step(Quarter);
        Tweens.Complete(1);
        Assert.Equal((100, 25, 0, 1), (marked, other, follower, completions));

        host.Step(Quarter);
        Assert.Equal((100, 50, 25, 1), (marked, other, follower, completions));

        host.StepFor(1);
        Assert.Equal((100, 100, 100, 1), (marked, other, follower, completions));
    });

    [Fact]
    public void A_failing_tween_is_logged_once_and_dropped() => TestHost.Run(host =>
    {
        Tweens.Start(0, 1, 1, _ => throw new InvalidOperationException());

        host.Step(3);

        Assert.Single(host.Log.Exceptions);
    });

    [Fact]
    public void A_tween_ends_without_its_completion_once_its_target_is_destroyed() => TestHost.Run(host =>
    {
        var fader = new SceneObject("faded").AddComponent<Fader>();
        var moved = new SceneObject("moved");
        float position = 0;
        int completions = 0;
        Tweens.Start(0, 100, 1, fader.Fade, id: 3, onComplete: () => completions++);
        Tweens.Start(0, 100, 1, value => position = value, id: 3, onComplete: () => completions++, target: moved.Transform);

        host.Step(Quarter);
        fader.SceneObject.Destroy();
        moved.Destroy();
        host.Step(Quarter);
        Tweens.Complete(3);
        host.StepFor(1);

        Assert.Equal((25, 25, 0), (fader.Alpha, position, completions));
    });

    private sealed class Fader : Component
    {
        public float Alpha { get; private set; }

        public void Fade(float alpha) => Alpha = alpha;
    }
}
