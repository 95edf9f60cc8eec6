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

    [Fact]
    public void Setting_the_device_clock_back_moves_neither_the_frame_clock_nor_the_local_clock() => TestHost.RunUnstarted(host =>
    {
        var device = new SettableClock(host.Clock);
        host.Options = host.Options with { Clock = device };
        host.Start();
        var timer = new FrameTimer();
        (long frameStart, long localStart) = (timer.Now, TimeUtil.LoaclTime);

        device.Offset = TimeSpan.FromHours(-1);
        host.Clock.Advance(TimeSpan.FromMilliseconds(16));
        timer.Step();

        Assert.Equal((16, 16), (timer.Now - frameStart, TimeUtil.LoaclTime - localStart));
    });

    /// <summary>The device's clock, which its user may set to any time, over a monotonic clock that nobody sets.</summary>
    private sealed class SettableClock(TimeProvider monotonic) : TimeProvider
    {
        public TimeSpan Offset { get; set; }

        public override long TimestampFrequency => monotonic.TimestampFrequency;

        public override DateTimeOffset GetUtcNow() => monotonic.GetUtcNow() + Offset;

        public override long GetTimestamp() => monotonic.GetTimestamp();
    }
}
