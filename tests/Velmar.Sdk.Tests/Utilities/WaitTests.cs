/*
 * Steps a test host by hand to show which waits follow the game's time scale and which finish even
 * at scale zero.
 */
using Velmar.Host;
using VelmarNative;

namespace Velmar.Sdk.Tests.Utilities;

public sealed class WaitTests
{
    [Fact]
    public void A_wait_counts_game_time() => TestHost.Run(host =>
    {
        Assert.True(new VSDKSleep(0).GetAwaiter().IsCompleted);

        // At scale 0 the host's steps must leave the wait pending; a single step at scale 1 then
        // completes it.
        FrameTime.Scale = 0;
        var waited = Wait();
        host.StepFor(1);
        Assert.False(waited.IsCompleted);

        FrameTime.Scale = 1;
        host.Step();
        Assert.True(waited.IsCompletedSuccessfully);

        static async Task Wait() => await new VSDKSleep(10);
    });

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_waits_that_stand_for_the_native_layer_go_on_while_the_game_is_paused(float scale) => TestHost.Run(host =>
    {
        FrameTime.Scale = scale;
        var written = Platform.SetClipboardText(new());
        var user = Platform.GetUserData();
        AccountHandler.MockGetUserDataResult();

        host.Step(2);
        Assert.True(written.IsCompletedSuccessfully);

        // Checking before and after the expected moment bounds the mock's delay from both sides,
        // at either scale.
        host.StepFor(0.9);
        Assert.False(user.IsCompleted);
        host.StepFor(0.2);
        Assert.Equal("""{"uniqueId":"uniqueId666"}""", Outcome.Of(user));
    });
}
