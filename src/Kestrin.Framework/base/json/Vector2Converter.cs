/*
 * Maps X to slot 0 and Y to slot 1 in both Split and Join, the order of the names given to the
 * base.
 */
using System.Numerics;

namespace Framework;

/// <summary>A 2D vector as {"x":..,"y":..}.</summary>
public sealed class Vector2Converter() : ComponentsConverter<Vector2>("x", "y")
{
    protected override void Split(Vector2 value, Span<float> components)
    {
        components[0] = value.X;
        components[1] = value.Y;
    }

    protected override Vector2 Join(ReadOnlySpan<float> components) => new(components[0], components[1]);
}
