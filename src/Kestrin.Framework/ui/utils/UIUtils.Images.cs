using Framework.AssetManagement;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>The pictures of elements and scene objects: sprites, textures and downloaded images.</summary>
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

    /// <summary>
    /// The image's picture: an address with "http" is downloaded (true only when it came from the local cache at
    /// once), any other path is a texture asset. False for no path and for an element that is not an image.
    /// </summary>
    public static bool SetImage(VLWElement? elt, string? imagePath)
    {
        if (string.IsNullOrEmpty(imagePath) || elt is not VLWImage image)
        {
            return false;
        }

        if (imagePath.Contains("http", StringComparison.Ordinal))
        {
            return image.LoadFromExternalSource(imagePath);
        }

        image.Set(VLWImage.ExternalUriProperty, string.Empty);
        image.ChangeTexture(imagePath);
        return true;
    }

    public static void SetTexture(SceneObject? obj, Texture? texture)
    {
        if (obj?.GetComponent<TextureWidget>() is { } widget)
        {
            widget.mainTexture = texture;
        }
    }

    public static void SetTexture(Transform? t, Texture? texture) => SetTexture(t?.sceneObject, texture);

    public static bool SetTexture(VLWElement? elt, Texture2D? texture)
    {
        if (elt is not VLWImage image)
        {
            return false;
        }

        image.Texture = texture;
        return true;
    }

    /// <summary>
    /// Hands the element's script function the texture at the path and the path. A URL (any path with "http") is
    /// downloaded: true when the picture came from the download cache and the function has run, false while it
    /// downloads (the function then hears of it, with no texture on failure). Any other path is a loaded asset
    /// (none when it is not a texture); the function runs at once and the answer is true.
    /// </summary>
    public static bool BindTextureDownload(VLWElement elt, string texturePath, string onImageDownloadedFn)
    {
        if (texturePath.Contains("http", StringComparison.Ordinal))
        {
            return AssetManager.Instance?.DownloadExternalUrl(texturePath, (texture, _) => ScriptUtils.Call(elt, onImageDownloadedFn, texture, texturePath)) ?? false;
        }

        var texture = AssetManager.Instance?.TryGetAsset(texturePath) as Texture2D;
        ScriptUtils.Call(elt, onImageDownloadedFn, texture, texturePath);
        return true;
    }
}
