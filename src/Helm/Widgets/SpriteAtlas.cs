namespace Helm;

/// <summary>One picture in an atlas: its rectangle in texture pixels from the top-left and the borders a sliced sprite keeps unstretched.</summary>
public sealed class SpriteData
{
    public string name { get; set; } = string.Empty;

    public int x { get; set; }

    public int y { get; set; }

    public int width { get; set; }

    public int height { get; set; }

    public int borderLeft { get; set; }

    public int borderRight { get; set; }

    public int borderTop { get; set; }

    public int borderBottom { get; set; }

    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;

    public void SetRect(int left, int top, int rectWidth, int rectHeight)
    {
        x = left;
        y = top;
        width = rectWidth;
        height = rectHeight;
    }

    public void SetBorder(int left, int bottom, int right, int top)
    {
        borderLeft = left;
        borderBottom = bottom;
        borderRight = right;
        borderTop = top;
    }
}

/// <summary>A texture holding many sprites, found by name; <see cref="pixelSize"/> is the units one texture pixel takes.</summary>
public sealed class SpriteAtlas
{
    private Texture2D? textureValue;

    /// <summary>The atlas's texture; widgets drawing its sprites take it anew at the next drawing.</summary>
    public Texture2D? texture
    {
        get => textureValue;
        set
        {
            textureValue = value;
            HelmWorld.Current.widgets.MarkDrawSourcesChanged();
        }
    }

    public List<SpriteData> spriteList { get; } = new();

    public float pixelSize { get; set; } = 1f;

    /// <summary>The sprite of that name, or null.</summary>
    public SpriteData? GetSprite(string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName))
        {
            return null;
        }

        foreach (var sprite in spriteList)
        {
            if (string.Equals(sprite.name, spriteName, StringComparison.Ordinal))
            {
                return sprite;
            }
        }

        return null;
    }

    /// <summary>Adds a sprite and gives it back.</summary>
    public SpriteData Add(string spriteName, int left, int top, int spriteWidth, int spriteHeight)
    {
        var sprite = new SpriteData { name = spriteName };
        sprite.SetRect(left, top, spriteWidth, spriteHeight);
        spriteList.Add(sprite);
        HelmWorld.Current.widgets.MarkDrawSourcesChanged();
        return sprite;
    }
}
