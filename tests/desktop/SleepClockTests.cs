namespace Lanes.Desktop.Tests;

public sealed class SleepClockTests
{
    // The two clocks part only while the machine sleeps; read one after the other, their distance trembles by a moment
    // either way, which must neither count as sleep nor take time back.
    [Fact]
    public void OnlyTheDistanceGainedSinceTheStartCountsAndItNeverShrinks()
    {
        var apart = new Queue<double>([7200, 7200.000002, 7199.999999, 10800, 10799.9999]);
        var clock = new SleepClock(apart.Dequeue);

        Assert.Equal(
            [0.000002, 0.000002, 3600, 3600],
            new[] { clock.Slept, clock.Slept, clock.Slept, clock.Slept },
            (expected, read) => Math.Abs(expected - read) < 1e-6
        );
    }

    [Fact]
    public void ThisMachineTellsItsSleepFromTheStart()
    {
        SleepClock? clock = SleepClock.OfThisMachine();

        Assert.Equal(OperatingSystem.IsLinux(), clock is not null);
        if (clock is not null)
            Assert.InRange(clock.Slept, 0, 0.001);
    }
}
