/// <summary>Date arithmetic helpers.</summary>
public static class DateTimeExtentions
{
    public static readonly DateTime UNIX_EPOCH = new(1970, 1, 1, 0, 0, 0, 0, DateTimeKind.Utc);

    public static int DaysInMonth(this DateTime dt) => DateTime.DaysInMonth(dt.Year, dt.Month);

    /// <summary>The first of the month at the same time of day.</summary>
    public static DateTime BeginOfMonth(this DateTime dt) => dt.AddDays(1 - dt.Day);

    /// <summary>The last day of the month at midnight.</summary>
    public static DateTime EndOfMonth(this DateTime dt) => new(dt.Year, dt.Month, dt.DaysInMonth(), 0, 0, 0, dt.Kind);

    public static DateTime StripTime(this DateTime dt) => dt.Date;

    /// <summary>The date of <paramref name="base_date"/> (0001-01-01 if none) at the hour, minute and second of <paramref name="dt"/>.</summary>
    public static DateTime StripDate(this DateTime dt, DateTime base_date = default) =>
        new(base_date.Year, base_date.Month, base_date.Day, dt.Hour, dt.Minute, dt.Second, dt.Kind);

    /// <summary>Milliseconds since the day's midnight.</summary>
    public static int GetMillSecond(this DateTime dt) => dt.Hour * 3_600_000 + dt.Minute * 60_000 + dt.Second * 1_000 + dt.Millisecond;

    public static bool IsChangeDate(this DateTime dt, DateTime targetDate) =>
        dt.Year != targetDate.Year || dt.Month != targetDate.Month || dt.Day != targetDate.Day;

    /// <summary>Whole seconds since 1970 in universal time (an unspecified kind counts as local).</summary>
    public static long GetUnixTime(this DateTime dt)
    {
        var utc = dt.Kind == DateTimeKind.Utc ? dt : DateTime.SpecifyKind(dt, DateTimeKind.Local).ToUniversalTime();
        return (long)Math.Truncate((utc - UNIX_EPOCH).TotalSeconds);
    }
}
