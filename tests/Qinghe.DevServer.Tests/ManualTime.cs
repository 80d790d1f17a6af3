namespace Qinghe.DevServer.Tests;

/// <summary>A clock the test moves by hand; its local time zone is UTC so days are the same everywhere.</summary>
internal sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public DateTimeOffset Now
    {
        get { lock (this) return _now; }
        set { lock (this) _now = value; }
    }

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
