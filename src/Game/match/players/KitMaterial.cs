using Helm;

namespace Game.Match;

/// <summary>
/// One of a character's two kit materials: named mask textures ("_Mask_Tshirt", ...) and named colours
/// ("_01_tshirt", ...), as the kit is dressed. The stand-in figure shows the shirt's first colour on its body
/// and the shorts' first colour on its facing marker.
/// </summary>
public sealed class KitMaterial
{
    private readonly Dictionary<string, string> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colours = new(StringComparer.Ordinal);

    /// <summary>The renderer that shows this material's main colour, if any.</summary>
    public MeshRenderer? renderer { get; set; }

    /// <summary>The colour property <see cref="renderer"/> shows.</summary>
    public string shownColour { get; set; } = "_01_tshirt";

    public void SetTexture(string property, string path) => textures[property] = path;

    public string? GetTexture(string property) => textures.GetValueOrDefault(property);

    public void SetColor(string property, Color colour)
    {
        colours[property] = colour;
        if (renderer is not null && property == shownColour)
        {
            renderer.color = colour;
        }
    }

    public Color GetColor(string property) => colours.GetValueOrDefault(property, Color.white);
}
