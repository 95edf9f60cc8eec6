/*
 * Follows the start count of an AudioSource while it is stopped, disabled and re-enabled, both
 * directly and through its parent. Starts is noted after each step, and the whole list is compared
 * at the end.
 */
namespace Velmar.Host.Tests.Device;

public sealed class AudioSourceTests
{
    [Fact]
    public void A_stopped_source_plays_again_from_its_start_whenever_it_becomes_enabled_and_active() => TestHost.Run(host =>
    {
        var parent = new SceneObject("parent");
        var source = new SceneObject("source", parent).AddComponent<AudioSource>();
        source.Clip = new AudioClip([]);
        var starts = new List<int> { source.Starts };

        source.Stop();
        Assert.False(source.IsPlaying);
        source.Enabled = false;
        source.Enabled = true;
        starts.Add(source.Starts);
        Assert.True(source.IsPlaying);

        source.Stop();
        parent.Active = false;
        source.Enabled = false;
        source.Enabled = true;
        // Still 1: under an inactive parent, enabling the source does not start it. The start
        // comes when the parent becomes active, which makes 2.
        starts.Add(source.Starts);
        Assert.False(source.IsPlaying);
        parent.Active = true;
        starts.Add(source.Starts);
        Assert.True(source.IsPlaying);

        // A source that is already playing starts from the start again, also when it is turned off and on in one frame.
        source.Enabled = false;
        source.Enabled = true;
        // Read before the step, so the third start has to be counted at once and not when the
        // frame is processed.
        starts.Add(source.Starts);
        host.Step();

        Assert.Equal([0, 1, 1, 2, 3], starts);
        Assert.True(source.IsPlaying);
    });
}
