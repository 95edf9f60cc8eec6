/*
 * Drives the launcher's loading bar through exact steps of the host's clock and reads the
 * percentage it shows. Load makes the device's initialisation keep failing, so that progress comes
 * from the test's own calls. Each After call moves the same clock on, so the steps add up and
 * their order matters.
 */
using Velmar.Host;

namespace Zorquel.Desktop.Tests.Launcher;

/// <summary>No server answers here: the bar depends on nothing but the game code's calls and the clock.</summary>
public sealed class LoadingBarTests
{
    [Fact]
    public void The_bar_waits_for_the_user_runs_to_90_percent_and_after_the_finish_the_screen_goes() =>
        TestHost.RunUnstarted(host =>
        {
            var launch = Load(host);
            launch.ShowLoading(skipOneFrame: true);
            Launch.EncryptTrellUser = "user";
            // The skipped frame swallows this first second; from then on the bar gains 18 points a
            // second.
            Assert.Equal(("正在加载中", "0.0%"), (launch.desc.Text, After(1)));
            Assert.Equal("18.0%", After(1));

            Launch.EncryptTrellUser = "";
            Assert.Equal("18.0%", After(1));
            Launch.EncryptTrellUser = "user";
            // 2.5 seconds add 45 points to 18. Two more would reach 99, but the bar holds at 90
            // until Finish.
            Assert.Equal(["63.0%", "90.0%", "90.0%"], [After(2.5), After(2), After(60)]);

            Assert.True(launch.audioSource.IsPlaying);
            launch.Finish();
            Assert.False(launch.audioSource.IsPlaying);
            // After the finish it gains a point every 0.01 seconds: 90 + 6 = 96, then stops at
            // 100.
            Assert.Equal(["96.0%", "100.0%"], [After(0.06), After(0.06)]);
            Assert.False(host.Log.Has("Record: End"));

            After(0.01);
            Assert.True(host.Log.Has("Record: End"));
            // The screen is still there 0.1 seconds after the bar was seen full, and gone by 0.12.
            After(0.09);
            Assert.False(Launch.isLaunchHide);
            After(0.02);
            Assert.True(Launch.isLaunchHide);

            string After(double seconds)
            {
                host.Step(TimeSpan.FromSeconds(seconds));
                return launch.progress.Text;
            }
        });

    [Fact]
    public void The_music_stays_off_for_a_player_who_turned_it_off() => TestHost.RunUnstarted(host =>
        Assert.False(Load(host, () => Preferences.SetInt("gamemusic", 0)).audioSource.IsPlaying));

    private static Launch Load(TestHost host, Action? beforeTheScene = null)
    {
        var device = new ScriptedDevice(host) { InitFailuresLeft = int.MaxValue };
        device.Start("http://127.0.0.1:9");
        // The preference must be stored before the scene loads, as the test looks at the music
        // straight after loading.
        beforeTheScene?.Invoke();
        return device.LoadFirstScene();
    }
}
