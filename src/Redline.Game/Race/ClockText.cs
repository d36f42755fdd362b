namespace Redline.Game.Race;

/// <summary>The race clock's text written into a buffer: the same characters as the formatter, no new string.</summary>
public static class ClockText
{
    /// <summary>
    /// Minutes, seconds and hundredths of <paramref name="seconds"/> as "00:00:00" in <paramref name="buffer"/> (at
    /// least 8 characters); times the two-digit form can't hold go through the formatter.
    /// </summary>
    public static ReadOnlySpan<char> Write(float seconds, char[] buffer)
    {
        var minutes = (int)(seconds / 60f);
        var secs = (int)(seconds % 60f);
        var hundredths = (int)(seconds * 100f % 100f);
        if (buffer.Length < 8 || minutes is < 0 or > 99 || secs is < 0 or > 99 || hundredths is < 0 or > 99)
        {
            return Timer_Script.setTimeFormatforDisplay(seconds);
        }
        TwoDigits(buffer, 0, minutes);
        buffer[2] = ':';
        TwoDigits(buffer, 3, secs);
        buffer[5] = ':';
        TwoDigits(buffer, 6, hundredths);
        return buffer.AsSpan(0, 8);
    }

    private static void TwoDigits(char[] into, int at, int value)
    {
        into[at] = (char)('0' + (value / 10));
        into[at + 1] = (char)('0' + (value % 10));
    }
}
