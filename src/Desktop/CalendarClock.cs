namespace BusCity.Desktop;

/// <summary>
/// The local calendar time, for the names and headers of files a player reads (crash files,
/// screenshots). The only place shipping code reads the wall clock; game timing never does.
/// </summary>
internal static class CalendarClock
{
#pragma warning disable RS0030 // the one sanctioned read of the wall clock
    public static DateTimeOffset LocalNow => TimeProvider.System.GetLocalNow();
#pragma warning restore RS0030
}
