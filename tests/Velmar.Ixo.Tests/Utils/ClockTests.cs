namespace Velmar.Ixo.Tests;

public sealed class ClockTests
{
    [Theory]
    [InlineData(0, 50_000)]
    [InlineData(-1, 50_000)]
    [InlineData(49_001, 50_000)]
    [InlineData(49_000, 49_000)]
    [InlineData(50_001, 50_001)]
    public void The_server_clock_ignores_no_time_and_small_steps_back(long told, long expected) => TestHost.Run(host =>
    {
        Assert.Equal((false, 1_767_225_600_000), (TimeUtil.IsValid, TimeUtil.ServerTime));
        TimeUtil.ServerTime = 50_000;

        TimeUtil.ServerTime = told;
        host.Clock.Advance(TimeSpan.FromMilliseconds(250));

        Assert.Equal((true, expected + 250), (TimeUtil.IsValid, TimeUtil.ServerTime));
    });

    [Theory]
    [InlineData(16.9, 32)]
    [InlineData(5000, 200)]
    public void Each_step_of_the_frame_clock_counts_whole_milliseconds_up_to_100(double step, long afterTwo) => TestHost.Run(host =>
    {
        var timer = new FrameTimer();
        long start = timer.Now;
        for (int i = 0; i < 2; i++)
        {
            host.Clock.Advance(TimeSpan.FromMilliseconds(step));
            timer.Step();
        }

        Assert.Equal(afterTwo, timer.Now - start);
    });
}
