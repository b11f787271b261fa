using System.Globalization;

namespace Framework.Data;

/// <summary>An RGB colour, components 0 to 255 by use (not clamped); text form "R; G; B".</summary>
public class Color3Data
{
    public Color3Data()
    {
    }

    public Color3Data(int r, int g, int b)
    {
        R = r;
        G = g;
        B = b;
    }

    public int R { get; set; }

    public int G { get; set; }

    public int B { get; set; }

    public Helm.Color ToColor() => new(R / 255f, G / 255f, B / 255f, 1f);

    public override string ToString() => string.Join("; ", R.ToString(CultureInfo.InvariantCulture), G.ToString(CultureInfo.InvariantCulture), B.ToString(CultureInfo.InvariantCulture));

    public void Parse(string str)
    {
        var pieces = TextForm.Split(str, 3);
        R = TextForm.ParseInt(pieces[0]);
        G = TextForm.ParseInt(pieces[1]);
        B = TextForm.ParseInt(pieces[2]);
    }
}

/// <summary>An RGBA colour; alpha is 255 unless given.</summary>
public class Color4Data
{
    public Color4Data()
    {
    }

    public Color4Data(int r, int g, int b)
        : this(r, g, b, 255)
    {
    }

    public Color4Data(int r, int g, int b, int a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public int R { get; set; }

    public int G { get; set; }

    public int B { get; set; }

    public int A { get; set; } = 255;

    public override string ToString() => string.Join("; ", R.ToString(CultureInfo.InvariantCulture), G.ToString(CultureInfo.InvariantCulture), B.ToString(CultureInfo.InvariantCulture), A.ToString(CultureInfo.InvariantCulture));

    public void Parse(string str)
    {
        var pieces = TextForm.Split(str, 4);
        R = TextForm.ParseInt(pieces[0]);
        G = TextForm.ParseInt(pieces[1]);
        B = TextForm.ParseInt(pieces[2]);
        A = TextForm.ParseInt(pieces[3]);
    }
}

/// <summary>The "; "-joined text form shared by the colour, vector and quaternion records.</summary>
internal static class TextForm
{
    /// <summary>The pieces of the text; too few pieces is a format error, extra pieces are ignored by the callers.</summary>
    public static string[] Split(string str, int components)
    {
        var pieces = str.Split(';');
        if (pieces.Length < components)
        {
            // Components before the missing one are still read, as a partial text form sets what it holds.
            return Pad(pieces, components);
        }

        return pieces;
    }

    // Colour components follow the current culture, as the text form has always been read.
    public static int ParseInt(string? piece) => piece is null
        ? throw new FormatException("Missing component in colour text")
        : int.Parse(piece.Trim(), NumberStyles.Integer, CultureInfo.CurrentCulture);

    public static float ParseFloat(string? piece) => piece is null
        ? throw new FormatException("Missing component in vector text")
        : float.Parse(piece.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string[] Pad(string[] pieces, int components)
    {
        var padded = new string[components];
        Array.Copy(pieces, padded, pieces.Length);
        return padded;
    }
}
