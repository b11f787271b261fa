/*
 * Stores vectors and a rotation as mutable float components, converted to and from
 * semicolon-separated text through TextForm. Both directions use the invariant culture, so Parse
 * reads back what ToString wrote whatever the machine's locale. Parse overwrites the existing
 * object one component at a time.
 */
using System.Numerics;

namespace Framework.Data;

/// <summary>A 2D vector; text form "X; Y".</summary>
public class Vector2Data
{
    public Vector2Data()
    {
    }

    public Vector2Data(Vector2 vector)
    {
        X = vector.X;
        Y = vector.Y;
    }

    public float X { get; set; }

    public float Y { get; set; }

    public override string ToString() => TextForm.Format(X) + "; " + TextForm.Format(Y);

    /// <summary>
    /// "1.5; 2" splits into "1.5" and " 2"; ParseFloat trims the space, giving X 1.5 and Y 2.
    /// </summary>
    public void Parse(string str)
    {
        var pieces = TextForm.Split(str, 2);
        X = TextForm.ParseFloat(pieces[0]);
        Y = TextForm.ParseFloat(pieces[1]);
    }
}

/// <summary>A 3D vector; text form "X; Y; Z".</summary>
public class Vector3Data
{
    public Vector3Data()
    {
    }

    public Vector3Data(Vector3 vector)
    {
        X = vector.X;
        Y = vector.Y;
        Z = vector.Z;
    }

    public float X { get; set; }

    public float Y { get; set; }

    public float Z { get; set; }

    public Vector3 ToVector3() => new(X, Y, Z);

    public override string ToString() => TextForm.Format(X) + "; " + TextForm.Format(Y) + "; " + TextForm.Format(Z);

    public void Parse(string str)
    {
        var pieces = TextForm.Split(str, 3);
        X = TextForm.ParseFloat(pieces[0]);
        Y = TextForm.ParseFloat(pieces[1]);
        // For "4; 5" this piece is padded null and throws FormatException, after X and Y already
        // became 4 and 5.
        Z = TextForm.ParseFloat(pieces[2]);
    }
}

/// <summary>A rotation; text form "X; Y; Z; W".</summary>
public class QuaternionData
{
    public float X { get; set; }

    public float Y { get; set; }

    public float Z { get; set; }

    /// <summary>
    /// Defaults to 0, so a new instance is all zeros, not the identity rotation, which has W 1.
    /// </summary>
    public float W { get; set; }

    public override string ToString() => TextForm.Format(X) + "; " + TextForm.Format(Y) + "; " + TextForm.Format(Z) + "; " + TextForm.Format(W);

    public void Parse(string str)
    {
        var pieces = TextForm.Split(str, 4);
        X = TextForm.ParseFloat(pieces[0]);
        Y = TextForm.ParseFloat(pieces[1]);
        Z = TextForm.ParseFloat(pieces[2]);
        W = TextForm.ParseFloat(pieces[3]);
    }
}
