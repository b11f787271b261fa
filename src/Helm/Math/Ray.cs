/*
 * Normalises the direction once, at construction, so GetPoint can take its argument as a plain
 * length.
 */
namespace Helm;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    /// <summary>
    /// A zero direction stays zero, because normalising it would give NaN; GetPoint then returns
    /// the origin for any finite distance.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(direction);
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    /// <summary>
    /// Direction (0, 0, 2) is stored as (0, 0, 1), so distance 3 adds (0, 0, 3); negative distances
    /// land behind the origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + (direction * distance);

    public override string ToString() => "Origin: " + origin + ", Dir: " + direction;
}
