/*
 * Copies X, Y and Z to slots 0 to 2 in Split and back in Join; changing the order in one alone
 * would swap components.
 */
using System.Numerics;

namespace Framework;

/// <summary>A 3D vector as {"x":..,"y":..,"z":..}.</summary>
public sealed class Vector3Converter() : ComponentsConverter<Vector3>("x", "y", "z")
{
    protected override void Split(Vector3 value, Span<float> components)
    {
        components[0] = value.X;
        components[1] = value.Y;
        components[2] = value.Z;
    }

    protected override Vector3 Join(ReadOnlySpan<float> components) => new(components[0], components[1], components[2]);
}
