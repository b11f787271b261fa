using Framework.AssetManagement;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>Sprites of elements and objects, and the picture forms on scene objects and transforms.</summary>
public static partial class UIUtils
{
    /// <summary>A sprite element stores and resolves the sprite; then the sprite and button widgets of any element's object show it.</summary>
    public static void SetSprite(VLWElement? elt, string? atlasPath, string? spriteName)
    {
        if (elt is VLWSprite sprite)
        {
            sprite.spriteName = spriteName;
            sprite.AtlasName = atlasPath;
            sprite.ResolveAsset();
        }

        SetSprite(elt?.UISceneObject, atlasPath, spriteName);
    }

    /// <summary>The sprite widget takes the sprite's atlas and name; the button's normal sprite becomes the name.</summary>
    public static void SetSprite(SceneObject? obj, string? atlasPath, string? spriteName)
    {
        if (obj is null)
        {
            return;
        }

        if (obj.GetComponent<Sprite>() is { } widget)
        {
            widget.atlas = string.IsNullOrEmpty(atlasPath) || spriteName is null ? null : VLWSprite.GetSpriteAtlas(atlasPath, spriteName);
            widget.spriteName = spriteName;
        }

        if (obj.GetComponent<WidgetButton>() is { } button)
        {
            button.normalSprite = spriteName;
        }
    }

    public static void SetSprite(Transform? t, string? atlasPath, string? spriteName) => SetSprite(t?.sceneObject, atlasPath, spriteName);

    /// <summary>The texture widget's picture from the asset layer: whether it was found (a missing one still clears the picture).</summary>
    public static bool SetImage(SceneObject? obj, string? imagePath)
    {
        if (string.IsNullOrEmpty(imagePath) || obj?.GetComponent<TextureWidget>() is not { } widget)
        {
            return false;
        }

        var texture = AssetManager.Instance?.TryGetAsset(imagePath) as Texture;
        widget.mainTexture = texture;
        return texture is not null;
    }

    public static bool SetImage(Transform? t, string? imagePath) => SetImage(t?.sceneObject, imagePath);

    public static void SetTexture(SceneObject? obj, Texture? texture)
    {
        if (obj?.GetComponent<TextureWidget>() is { } widget)
        {
            widget.mainTexture = texture;
        }
    }

    public static void SetTexture(Transform? t, Texture? texture) => SetTexture(t?.sceneObject, texture);
}
