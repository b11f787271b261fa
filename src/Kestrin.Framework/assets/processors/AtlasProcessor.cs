using Helm;
using Newtonsoft.Json;

namespace Framework.AssetManagement.Processors;

/// <summary>
/// A ".blueprint" file of content is an atlas description: its texture is loaded and the atlas is registered as the
/// blueprint of the id without its extension ("GUI/Icons.blueprint" at "GUI/Icons"), which is what is cached, so
/// sprites find it as they find an atlas registered in code; a blueprint of that path that is no atlas is an error. A description that cannot be read, names a missing
/// texture or a sprite outside it is logged and gives nothing.
/// </summary>
[FileExtension(".blueprint")]
public sealed class AtlasProcessor : IAssetProcessor
{
    public object? Process(string asset, object? data)
    {
        try
        {
            var description = ProcessorHelper.ReadDescription<AtlasDescription>(data);
            if (description.sprites is null || description.sprites.Contains(null!))
            {
                throw new InvalidDataException("no sprite list, or an empty sprite entry");
            }

            var texture = AssetManager.Instance?.TryGetAsset(description.texture) as Texture2D
                ?? throw new InvalidDataException("no texture at '" + description.texture + "'");
            foreach (var sprite in description.sprites)
            {
                if (sprite.width < 1 || sprite.height < 1 || sprite.x < 0 || sprite.y < 0 || sprite.x + sprite.width > texture.width || sprite.y + sprite.height > texture.height)
                {
                    throw new InvalidDataException("sprite '" + sprite.name + "' lies outside the texture");
                }
            }

            // Loaded again after a release, the atlas blueprint already registered is filled anew, so it keeps its identity.
            var path = Path.ChangeExtension(asset, null);
            var registered = Blueprints.Load(path);
            var atlas = registered?.atlas ?? new SpriteAtlas();
            atlas.texture = texture;
            atlas.spriteList.Clear();
            foreach (var sprite in description.sprites)
            {
                atlas.Add(sprite.name, sprite.x, sprite.y, sprite.width, sprite.height);
            }

            return registered?.atlas is not null ? registered : Blueprints.RegisterAtlas(path, atlas);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or ArgumentException)
        {
            Log.Error("Invalid atlas {0}: {1}", asset, e.Message);
            return null;
        }
    }
}
