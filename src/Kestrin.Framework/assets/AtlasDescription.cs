namespace Framework.AssetManagement;

/// <summary>
/// A sprite atlas as content describes it: the asset id of its texture and each sprite's rectangle in pixels from
/// the texture's top-left corner. The content build writes it as JSON under the atlas's blueprint id.
/// </summary>
public sealed class AtlasDescription
{
    public string texture { get; set; } = string.Empty;

    public List<AtlasSprite> sprites { get; set; } = [];
}

/// <summary>One sprite of an <see cref="AtlasDescription"/>.</summary>
public sealed class AtlasSprite
{
    public string name { get; set; } = string.Empty;

    public int x { get; set; }

    public int y { get; set; }

    public int width { get; set; }

    public int height { get; set; }
}
