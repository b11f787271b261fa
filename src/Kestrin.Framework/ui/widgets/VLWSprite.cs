using System.Globalization;
using Framework.AssetManagement;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The sprite element: one named sprite of a widget-kit atlas, shown through the kit's sprite widget. It also keeps
/// the process-wide atlas cache every sprite lookup of the toolkit goes through: atlases by asset id (blueprint
/// assets carrying a <see cref="SpriteAtlas"/>) and the atlas holding each sprite, keyed "atlas id:sprite name".
/// An atlas group is one logical atlas split over numbered assets ("GUI/Icons.blueprint", "GUI/Icons 1.blueprint",
/// ... or "GUI/Icons2.blueprint", "GUI/Icons3.blueprint", ...); its sprites are also keyed under the group's base id.
/// </summary>
public class VLWSprite : VLWContainer
{
    public const string BlueprintExtension = ".blueprint";

    private static readonly Dictionary<string, SpriteAtlas?> atlasesCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SpriteAtlas> spritesToAtlas = new(StringComparer.Ordinal);

    private readonly Sprite? _spriteComponent;

    static VLWSprite() => FrameworkReset.Register(static () =>
    {
        atlasesCache.Clear();
        spritesToAtlas.Clear();
    });

    public VLWSprite()
        : this(null, null, null)
    {
    }

    public VLWSprite(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWSprite(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        _spriteComponent = UISceneObject!.GetComponent<Sprite>();
        if (model is not null)
        {
            if (model is VLWSpriteModel sprite)
            {
                spriteName = sprite.spriteName;
                AtlasName = sprite.AtlasName;
                PixelPefect = sprite.PixelPefect;
            }
        }
        else if (element is not null)
        {
            if (element is not VLWSprite source)
            {
                throw new ArgumentException("Invalid argument, element is not a VLWSprite", nameof(element));
            }

            spriteName = source.spriteName;
            AtlasName = source.AtlasName;
            PixelPefect = source.PixelPefect;
            ResolveAsset();
        }
    }

    /// <summary>The sprite's name inside its atlas.</summary>
    public string? spriteName { get; set; }

    /// <summary>The atlas asset id.</summary>
    public string? AtlasName { get; set; }

    /// <summary>Size the sprite to its pixel size.</summary>
    public bool PixelPefect { get; set; }

    public override void GetRequiredAssets(HashSet<string> assets)
    {
        base.GetRequiredAssets(assets);
        if (!string.IsNullOrEmpty(AtlasName))
        {
            assets.Add(AtlasName);
        }
    }

    public override void ResolveAsset()
    {
        base.ResolveAsset();
        if (!string.IsNullOrEmpty(AtlasName))
        {
            ResetSprite();
        }
    }

    public override void ReleaseAsset()
    {
        base.ReleaseAsset();
        if (!string.IsNullOrEmpty(AtlasName))
        {
            AssetManager.Instance?.Release(AtlasName);
        }
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        UpdateUIWidgets();
    }

    public override void UpdateTransform()
    {
        base.UpdateTransform();
        if (_spriteComponent is not null && PixelPefect)
        {
            _spriteComponent.MakePixelPerfect();
        }
    }

    public override void UpdateUIWidgets()
    {
        base.UpdateUIWidgets();
        ResetSprite();
    }

    /// <summary>The cached atlas of the id, else loads and indexes it; null when it has none.</summary>
    public static SpriteAtlas? GetAtlas(string atlasId) =>
        atlasesCache.TryGetValue(atlasId, out var atlas) ? atlas : CacheAtlas(atlasId);

    /// <summary>Loads and indexes one atlas.</summary>
    public static SpriteAtlas? CacheAtlas(string atlasId)
    {
        LoadMember(atlasId, string.Empty, out var atlas);
        return atlas;
    }

    /// <summary>
    /// Splits an atlas id into the group's base id and where numbering starts: "GUI/Icons2.blueprint" gives base
    /// "GUI/Icons.blueprint", pre-indexed, index 2, suffix "2"; "GUI/Icons.blueprint" gives itself, 0 and "".
    /// </summary>
    public static (string BaseId, bool PreIndexed, int FirstIndex, string FirstSuffix) PrepareAltasGroupPath(string atlasId)
    {
        var bare = atlasId.Replace(BlueprintExtension, string.Empty, StringComparison.Ordinal);
        var start = bare.Length;
        while (start > 0 && char.IsAsciiDigit(bare[start - 1]))
        {
            start--;
        }

        if (start == bare.Length)
        {
            return (atlasId, false, 0, string.Empty);
        }

        var suffix = bare[start..];
        var index = int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;
        var baseId = start < atlasId.Length ? atlasId[..start] + BlueprintExtension : bare;
        return (baseId, true, index, suffix);
    }

    /// <summary>The group's atlases in loading order, up to the first missing member.</summary>
    public static List<SpriteAtlas?> GetAtlasGroup(string atlasId)
    {
        var group = new List<SpriteAtlas?>();
        WalkGroup(atlasId, group);
        return group;
    }

    /// <summary>Loads and indexes every atlas of the group.</summary>
    public static void CacheAtlasGroup(string atlasId) => WalkGroup(atlasId, null);

    /// <summary>The atlas holding the sprite, by the atlas id or its group's base id; the group is walked when unknown.</summary>
    public static SpriteAtlas? GetSpriteAtlas(string atlasId, string sprite)
    {
        var key = SpriteKey(atlasId, sprite);
        if (spritesToAtlas.TryGetValue(key, out var atlas))
        {
            return atlas;
        }

        CacheAtlasGroup(atlasId);
        return spritesToAtlas.GetValueOrDefault(key);
    }

    /// <summary>
    /// Releases the texture of every cached atlas whose id contains none of the fragments and forgets that atlas
    /// and its sprites under its own id; entries under a group's base id stay.
    /// </summary>
    public static void CleanAllBlueprints(List<string>? keep)
    {
        var cleaned = new List<KeyValuePair<string, SpriteAtlas?>>();
        foreach (var pair in atlasesCache)
        {
            if (!ContainsAny(pair.Key, keep))
            {
                cleaned.Add(pair);
            }
        }

        foreach (var (id, atlas) in cleaned)
        {
            ReleaseTexture(id, atlas);
            atlasesCache.Remove(id);
            if (atlas is null)
            {
                continue;
            }

            foreach (var sprite in atlas.spriteList)
            {
                spritesToAtlas.Remove(SpriteKey(id, sprite.name));
            }
        }
    }

    private static string SpriteKey(string atlasId, string sprite) => string.Concat(atlasId, ":", sprite);

    private static bool ContainsAny(string id, List<string>? fragments)
    {
        if (fragments is null)
        {
            return false;
        }

        foreach (var fragment in fragments)
        {
            if (id.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static void ReleaseTexture(string id, SpriteAtlas? atlas)
    {
        if (atlas?.texture is not { } texture || texture.IsDestroyed)
        {
            return;
        }

        if (AssetManager.Instance?.GetMappingPath(id) is { } path && path.Origin != AssetOrigin.Resources)
        {
            HelmObject.DestroyImmediate(texture);
        }
        else
        {
            Resources.UnloadAsset(texture);
        }

        atlas.texture = null;
    }

    private static void WalkGroup(string atlasId, List<SpriteAtlas?>? group)
    {
        var (baseId, preIndexed, index, suffix) = PrepareAltasGroupPath(atlasId);
        while (LoadMember(baseId, suffix, out var atlas))
        {
            group?.Add(atlas);
            index++;
            suffix = preIndexed ? index.ToString(CultureInfo.InvariantCulture) : " " + index.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Loads the member "id with suffix" and indexes its sprites under it and under the id; false when the asset is missing.</summary>
    private static bool LoadMember(string id, string suffix, out SpriteAtlas? atlas)
    {
        atlas = null;
        var memberId = id.Replace(BlueprintExtension, suffix + BlueprintExtension, StringComparison.Ordinal);
        if (AssetManager.Instance?.TryGetAsset(memberId) is not Blueprint blueprint)
        {
            return false;
        }

        atlas = blueprint.atlas;
        atlasesCache[memberId] = atlas;
        if (atlas is not null)
        {
            foreach (var sprite in atlas.spriteList)
            {
                spritesToAtlas[SpriteKey(id, sprite.name)] = atlas;
                spritesToAtlas[SpriteKey(memberId, sprite.name)] = atlas;
            }
        }

        return true;
    }

    private void ResetSprite()
    {
        if (string.IsNullOrEmpty(AtlasName) || string.IsNullOrEmpty(spriteName) || _spriteComponent is null
            || GetSpriteAtlas(AtlasName, spriteName) is not { } atlas)
        {
            return;
        }

        _spriteComponent.atlas = atlas;
        _spriteComponent.spriteName = spriteName;
        if (PixelPefect)
        {
            var transform = _spriteComponent.transform;
            var scale = transform.localScale;
            _spriteComponent.MakePixelPerfect();
            var after = transform.localScale;
            transform.localScale = new System.Numerics.Vector3(
                MathF.Abs(scale.X) * Sign(after.X), MathF.Abs(scale.Y) * Sign(after.Y), MathF.Abs(scale.Z) * Sign(after.Z));
        }
    }

    private static float Sign(float value) => value < 0f ? -1f : 1f;
}
