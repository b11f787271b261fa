/*
 * Stores a colour in four bytes and converts implicitly to and from Color, dividing by 255 one way
 * and going through ToByte the other.
 */
namespace Helm;

/// <summary>A colour with byte components (red, green, blue, alpha).</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color32 left, Color32 right) => left.Equals(right);

    public static bool operator !=(Color32 left, Color32 right) => !left.Equals(right);

    /// <summary>
    /// Clamping first keeps the product within 0..255, so the cast cannot overflow: 1.5 gives 255
    /// and -0.2 gives 0. Rounding, not truncating, brings every byte back unchanged from its float
    /// form; 0.5 becomes 127.5, then 128.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
