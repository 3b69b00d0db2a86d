using System.Globalization;

namespace Canopy.Game;

/// <summary>
/// The level clock's label: minutes, a colon and two-digit seconds ("4:00", "2:08"); a clock
/// that read "2:8" looked like a wrong time. Every label the clock can show within an hour is
/// made once, so the running clock allocates nothing.
/// </summary>
internal static class TimerText
{
    private static readonly string[] Table = Build();

    /// <summary>The label for <paramref name="secondsLeft"/>: minutes modulo 60, a colon, whole seconds.</summary>
    public static string Format(float secondsLeft)
    {
        // Truncation toward zero throughout; the remainder is the floating-point one.
        var minutes = (int)(secondsLeft / 60f) % 60;
        var seconds = (int)(secondsLeft % 60f);
        return minutes is >= 0 and < 60 && seconds is >= 0 and < 60
            ? Table[(minutes * 60) + seconds]
            : string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
    }

    private static string[] Build()
    {
        var table = new string[3600];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", i / 60, i % 60);
        }

        return table;
    }
}
