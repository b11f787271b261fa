/*
 * Ties slots 0 to 3 to the colour's r, g, b and a, leaving the JSON work to the base class; names,
 * Split and Join must keep one order.
 */
using Helm;

namespace Framework;

/// <summary>A colour as {"r":..,"g":..,"b":..,"a":..}.</summary>
public sealed class ColorConverter() : ComponentsConverter<Color>("r", "g", "b", "a")
{
    protected override void Split(Color value, Span<float> components)
    {
        components[0] = value.r;
        components[1] = value.g;
        components[2] = value.b;
        components[3] = value.a;
    }

    protected override Color Join(ReadOnlySpan<float> components) => new(components[0], components[1], components[2], components[3]);
}
