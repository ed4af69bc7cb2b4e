using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Tests.Services;

public sealed class TrustedClockTests
{
    [Fact]
    public void Turning_the_device_clock_back_never_turns_the_trusted_clock_back()
    {
        using var log = new Log { WriteToConsole = false };
        var store = KeyValueStore.InMemory(log);
        var device = new FakeSystemClock();
        var clock = new TrustedClock(device, store, log);
        var start = device.UtcNow;

        Assert.Equal(start, clock.UtcNow);
        device.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(start.AddMinutes(10), clock.UtcNow);

        // Set back a day: the trusted time holds and runs on with real time from where it was.
        device.UtcNow -= TimeSpan.FromDays(1);
        Assert.Equal(start.AddMinutes(10), clock.UtcNow);
        device.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(start.AddMinutes(15), clock.UtcNow);
        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);
        Assert.Equal(start.AddMinutes(15).ToLocalTime(), clock.Now);

        // A restart with the clock still set back starts from the latest time kept in the store.
        var restartedDevice = new FakeSystemClock { UtcNow = device.UtcNow, Monotonic = TimeSpan.Zero };
        var restarted = new TrustedClock(restartedDevice, store, log);
        Assert.Equal(start.AddMinutes(15), restarted.UtcNow);
        restartedDevice.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(start.AddMinutes(16), restarted.UtcNow);

        // Once the device clock is put right again it is followed.
        restartedDevice.UtcNow = start.AddHours(2);
        Assert.Equal(start.AddHours(2), restarted.UtcNow);
        Assert.Equal(2, log.Recent().Count(e => e.Level == LogLevel.Warning && e.Message.Contains("behind the trusted time", StringComparison.Ordinal)));
    }
}
