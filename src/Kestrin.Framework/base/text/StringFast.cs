using System.Globalization;

namespace Framework;

/// <summary>
/// Builds text in a character buffer it keeps and reuses, formatting numbers itself, and caches the last text it
/// produced. Once the buffer is large enough, appending, clearing, number formatting and replacing allocate
/// nothing; only <see cref="ToString"/> after a change allocates its result. Not thread-safe.
/// </summary>
public class StringFast
{
    private const string Separator = " | ";

    private string m_stringGenerated = string.Empty;

    private bool m_isStringGenerated;

    private char[] m_buffer;

    private int m_bufferPos;

    private int m_charsCapacity;

    private List<char>? m_replacement;

    private object? m_valueControl;

    private int m_valueControlInt = int.MinValue;

    public StringFast(int initialCapacity = 32)
    {
        m_charsCapacity = initialCapacity;
        m_buffer = new char[initialCapacity];
    }

    public int Length => m_bufferPos;

    public bool IsEmpty => m_bufferPos == 0;

    public override string ToString()
    {
        if (!m_isStringGenerated)
        {
            m_stringGenerated = new string(m_buffer, 0, m_bufferPos);
            m_isStringGenerated = true;
        }

        return m_stringGenerated;
    }

    public bool IsModified(int newControlValue)
    {
        if (newControlValue == m_valueControlInt)
        {
            return false;
        }

        m_valueControlInt = newControlValue;
        return true;
    }

    public bool IsModified(object newControlValue)
    {
        if (newControlValue.Equals(m_valueControl))
        {
            return false;
        }

        m_valueControl = newControlValue;
        return true;
    }

    public StringFast Clear()
    {
        m_isStringGenerated = false;
        m_bufferPos = 0;
        return this;
    }

    /// <summary>The text becomes <paramref name="str"/>, which is also kept as the cached text.</summary>
    public StringFast Set(string str)
    {
        Clear();
        Add(str);
        m_stringGenerated = str;
        m_isStringGenerated = true;
        return this;
    }

    public StringFast Set(object str) => Set(str.ToString() ?? string.Empty);

    public StringFast Set(int str) => Clear().Add(str);

    public StringFast Set(float str) => Clear().Add(str, -1);

    public StringFast Set(object[] str)
    {
        Clear();
        foreach (var value in str)
        {
            Add(value);
        }

        return this;
    }

    public StringFast Set(object str1, object str2) => Clear().Add(str1).Add(str2);

    public StringFast Set(object str1, object str2, object str3) => Clear().Add(str1).Add(str2).Add(str3);

    public StringFast Set(object str1, object str2, object str3, object str4) => Clear().Add(str1).Add(str2).Add(str3).Add(str4);

    public StringFast Add(string value)
    {
        ReallocateIFN(value.Length);
        value.CopyTo(0, m_buffer, m_bufferPos, value.Length);
        m_bufferPos += value.Length;
        m_isStringGenerated = false;
        return this;
    }

    public StringFast Append(string value) => Add(value);

    internal StringFast Add(ReadOnlySpan<char> value)
    {
        ReallocateIFN(value.Length);
        value.CopyTo(m_buffer.AsSpan(m_bufferPos));
        m_bufferPos += value.Length;
        m_isStringGenerated = false;
        return this;
    }

    /// <summary>The current text without making a string of it, valid until the next change.</summary>
    internal ReadOnlySpan<char> AsSpan() => m_buffer.AsSpan(0, m_bufferPos);

    public StringFast Add(object value) => Add(value.ToString() ?? string.Empty);

    public StringFast Add(int value)
    {
        ReallocateIFN(16);
        m_isStringGenerated = false;
        long magnitude = value;
        if (magnitude < 0)
        {
            m_buffer[m_bufferPos++] = '-';
            magnitude = -magnitude;
        }

        var start = m_bufferPos;
        do
        {
            m_buffer[m_bufferPos++] = (char)('0' + (magnitude % 10));
            magnitude /= 10;
        }
        while (magnitude != 0);

        Array.Reverse(m_buffer, start, m_bufferPos - start);
        return this;
    }

    /// <summary>
    /// Appends a float in decimal with up to <paramref name="decimals"/> places (−1: about seven significant
    /// digits), rounding half to even and dropping trailing zeros.
    /// </summary>
    public StringFast Add(float valueF, int decimals)
    {
        m_isStringGenerated = false;

        // The smallest floats need up to 54 characters with no bound on decimals.
        ReallocateIFN(64);
        if (valueF == 0)
        {
            m_buffer[m_bufferPos++] = '0';
            return this;
        }

        if (float.IsNaN(valueF) || float.IsInfinity(valueF))
        {
            return Add(valueF.ToString(CultureInfo.InvariantCulture));
        }

        double v = valueF;
        if (valueF < 0)
        {
            m_buffer[m_bufferPos++] = '-';
            v = -v;
        }

        var n = 0;
        var limit = decimals >= 0 ? decimals : int.MaxValue;
        while (v < 1000000 && n < limit)
        {
            v *= 10;
            n++;
        }

        var rounded = Math.Round(v, MidpointRounding.ToEven);
        if (rounded >= 9.2233720368547758E+18)
        {
            // Beyond a 64-bit integer: fall back to the run time's text, which is rare and off every hot path.
            return Add(rounded.ToString("F0", CultureInfo.InvariantCulture));
        }

        var l = (long)rounded;
        while (n > 0 && l % 10 == 0)
        {
            l /= 10;
            n--;
        }

        var start = m_bufferPos;
        do
        {
            m_buffer[m_bufferPos++] = (char)('0' + (l % 10));
            n--;
            if (n == 0)
            {
                m_buffer[m_bufferPos++] = '.';
            }

            l /= 10;
        }
        while (l != 0 || n >= 0);

        Array.Reverse(m_buffer, start, m_bufferPos - start);
        return this;
    }

    public StringFast Sep() => Add(Separator);

    /// <summary>Replaces every occurrence of <paramref name="oldStr"/> (not empty), left to right without overlap.</summary>
    public StringFast Replace(string oldStr, string? newStr)
    {
        if (m_bufferPos == 0)
        {
            return this;
        }

        m_replacement ??= [];
        var i = 0;
        while (i < m_bufferPos)
        {
            if (MatchesAt(oldStr, i))
            {
                if (newStr is not null)
                {
                    foreach (var c in newStr)
                    {
                        m_replacement.Add(c);
                    }
                }

                i += oldStr.Length;
            }
            else
            {
                m_replacement.Add(m_buffer[i]);
                i++;
            }
        }

        ReallocateIFN(m_replacement.Count - m_bufferPos);
        m_replacement.CopyTo(m_buffer);
        m_bufferPos = m_replacement.Count;
        m_replacement.Clear();
        m_isStringGenerated = false;
        return this;
    }

    private bool MatchesAt(string oldStr, int position)
    {
        if (position + oldStr.Length > m_bufferPos)
        {
            return false;
        }

        for (var j = 0; j < oldStr.Length; j++)
        {
            if (m_buffer[position + j] != oldStr[j])
            {
                return false;
            }
        }

        return true;
    }

    private void ReallocateIFN(int nbCharsToAdd)
    {
        if (m_bufferPos + nbCharsToAdd <= m_charsCapacity)
        {
            return;
        }

        m_charsCapacity = Math.Max(m_charsCapacity + nbCharsToAdd, m_charsCapacity * 2);
        var newBuffer = new char[m_charsCapacity];
        Array.Copy(m_buffer, newBuffer, m_buffer.Length);
        m_buffer = newBuffer;
    }
}
