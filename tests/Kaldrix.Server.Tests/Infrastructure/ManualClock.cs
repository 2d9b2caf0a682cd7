namespace Kaldrix.Server.Tests.Infrastructure;

/// <summary>A clock that only moves when a test moves it, for expiry and rate windows.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
