using Helm;

namespace Game.Match;

/// <summary>
/// One of a character's two kit materials: named mask textures ("_Mask_Tshirt", ...) and named colours
/// ("_01_tshirt", ...), as the kit is dressed. The parts of a stand-in figure that show a colour take it whenever
/// it is set.
/// </summary>
public sealed class KitMaterial
{
    private readonly Dictionary<string, string> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colours = new(StringComparer.Ordinal);
    private readonly List<(string Property, MeshRenderer Renderer)> shown = new();

    /// <summary>Lets <paramref name="renderers"/> show the colour <paramref name="property"/> from now on.</summary>
    public void Show(string property, List<MeshRenderer> renderers)
    {
        foreach (var renderer in renderers)
        {
            shown.Add((property, renderer));
        }
    }

    public void SetTexture(string property, string path) => textures[property] = path;

    public string? GetTexture(string property) => textures.GetValueOrDefault(property);

    public void SetColor(string property, Color colour)
    {
        colours[property] = colour;
        foreach (var (shownProperty, renderer) in shown)
        {
            if (shownProperty == property)
            {
                renderer.color = colour;
            }
        }
    }

    public Color GetColor(string property) => colours.GetValueOrDefault(property, Color.white);
}
