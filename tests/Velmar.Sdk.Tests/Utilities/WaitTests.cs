using Velmar.Host;
using VelmarNative;

namespace Velmar.Sdk.Tests.Utilities;

public sealed class WaitTests
{
    [Fact]
    public void A_wait_counts_game_time() => TestHost.Run(host =>
    {
        Assert.True(new VSDKSleep(0).GetAwaiter().IsCompleted);

        FrameTime.Scale = 0;
        var written = Platform.SetClipboardText(new());
        host.StepFor(1);
        Assert.False(written.IsCompleted);

        FrameTime.Scale = 1;
        host.Step();
        Assert.True(written.IsCompletedSuccessfully);
    });

    [Fact]
    public void The_development_answer_comes_after_a_second() => TestHost.Run(host =>
    {
        var user = Platform.GetUserData();
        AccountHandler.MockGetUserDataResult();

        host.StepFor(0.9);
        Assert.False(user.IsCompleted);
        host.StepFor(0.2);
        Assert.Equal("""{"uniqueId":"uniqueId666"}""", Outcome.Of(user));
    });
}
