using System.Globalization;

namespace Canopy.Game;

/// <summary>
/// The level clock's label: minutes and seconds as plain decimal numbers ("4:0", "1:5"). Every
/// label the clock can show within an hour is made once, so the running clock allocates nothing.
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
            : string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:0}", minutes, seconds);
    }

    private static string[] Build()
    {
        var table = new string[3600];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:0}", i / 60, i % 60);
        }

        return table;
    }
}
