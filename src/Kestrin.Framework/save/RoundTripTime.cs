namespace Framework.SaveManagement;

/// <summary>
/// Reads a time in the one form the JSON library writes them ("yyyy-MM-ddTHH:mm:ss", up to seven digits of a
/// second, then "Z", an offset "+hh:mm" / "-hh:mm" or nothing) from its digits, giving the very value the culture's
/// exact parse gives under the round-trip kind: the first exact parse of a process starts the culture's text
/// comparison, which costs the start-up's read of the saves several milliseconds. Any other text is refused, to be
/// parsed by the culture's parse as before.
/// </summary>
internal static class RoundTripTime
{
    public static bool TryParse(ReadOnlySpan<char> text, out DateTime time)
    {
        time = default;
        if (text.Length < 19
            || !TryDigits(text, 0, 4, out var year) || text[4] != '-'
            || !TryDigits(text, 5, 2, out var month) || text[7] != '-'
            || !TryDigits(text, 8, 2, out var day) || text[10] != 'T'
            || !TryDigits(text, 11, 2, out var hour) || text[13] != ':'
            || !TryDigits(text, 14, 2, out var minute) || text[16] != ':'
            || !TryDigits(text, 17, 2, out var second))
        {
            return false;
        }

        // Years at the calendar's ends are left to the culture's parse, whose conversions there clamp or fail.
        if (year is < 2 or > 9998 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)
            || hour > 23 || minute > 59 || second > 59)
        {
            return false;
        }

        var position = 19;
        long fraction = 0;
        if (position < text.Length && text[position] == '.')
        {
            var digits = 0;
            position++;
            while (position < text.Length && char.IsAsciiDigit(text[position]))
            {
                if (++digits > 7)
                {
                    return false;
                }

                fraction = (fraction * 10) + (text[position++] - '0');
            }

            if (digits == 0)
            {
                return false;
            }

            for (; digits < 7; digits++)
            {
                fraction *= 10;
            }
        }

        var ticks = new DateTime(year, month, day, hour, minute, second).Ticks + fraction;
        if (position == text.Length)
        {
            time = new DateTime(ticks, DateTimeKind.Unspecified);
            return true;
        }

        if (text[position] == 'Z' && position + 1 == text.Length)
        {
            time = new DateTime(ticks, DateTimeKind.Utc);
            return true;
        }

        if (text[position] is not ('+' or '-') || position + 6 != text.Length || text[position + 3] != ':'
            || !TryDigits(text, position + 1, 2, out var offsetHours) || !TryDigits(text, position + 4, 2, out var offsetMinutes)
            || offsetHours > 14 || offsetMinutes > 59)
        {
            return false;
        }

        // A time with an offset is that instant in the machine's zone, as the round-trip kind reads it.
        var offset = new TimeSpan(offsetHours, offsetMinutes, 0).Ticks;
        time = new DateTime(text[position] == '+' ? ticks - offset : ticks + offset, DateTimeKind.Utc).ToLocalTime();
        return true;
    }

    private static bool TryDigits(ReadOnlySpan<char> text, int start, int count, out int value)
    {
        value = 0;
        for (var i = start; i < start + count; i++)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                return false;
            }

            value = (value * 10) + (text[i] - '0');
        }

        return true;
    }
}
