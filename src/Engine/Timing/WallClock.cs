namespace Engine;

/// <summary>Local and UTC date and time through one engine clock, so a run can start at a chosen moment.</summary>
public static class WallClock
{
    static DateTime startUtc = DateTime.UtcNow;
    static bool pinned;

    /// <summary>Pins the start of the run to a given moment; real time since start-up is added to it.</summary>
    public static void SetStart(DateTime moment)
    {
        startUtc = moment.Kind == DateTimeKind.Local ? moment.ToUniversalTime() : DateTime.SpecifyKind(moment, DateTimeKind.Utc);
        pinned = true;
    }

    internal static void Reset() { startUtc = DateTime.UtcNow; pinned = false; }

    public static DateTime UtcNow => pinned ? startUtc.AddSeconds(Runtime.Clock.RealSeconds) : DateTime.UtcNow;

    public static DateTime Now => UtcNow.ToLocalTime();

    public static long UnixSeconds => new DateTimeOffset(UtcNow).ToUnixTimeSeconds();
}
