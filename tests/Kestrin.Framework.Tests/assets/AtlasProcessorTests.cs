/*
 * Checks that a JSON description with the .blueprint extension loads as a sprite atlas and is
 * registered as a blueprint. The constructor writes the texture that the descriptions refer to,
 * and each test then adds a description and loads it through the asset manager or the sprite
 * lookup. The asset id keeps its extension while the blueprint path drops it, so
 * GUI/Icons.blueprint is registered as GUI/Icons. Faulty descriptions must be logged, give null
 * and register nothing.
 */
using Framework.AssetManagement;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.assets;

[Collection(StaticStateCollection.Name)]
public sealed class AtlasProcessorTests : IDisposable
{
    /// <summary>
    /// A valid description whose one sprite covers the whole 1x1 texture, so a sprite any larger or
    /// shifted would fall outside it.
    /// </summary>
    private const string Dot = """{ "texture": "GUI/Dot.png", "sprites": [ { "name": "dot", "x": 0, "y": 0, "width": 1, "height": 1 } ] }""";

    private readonly AssetWorld world = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the world and its folders exist by
    /// the time the texture is written.
    /// </summary>
    public AtlasProcessorTests() => world.Write(AssetOrigin.StreamingAssets, "GUI/Dot.png", AssetWorld.RedPixelPng);

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_described_atlas_in_content_is_the_blueprint_sprites_find_by_the_atlas_id()
    {
        world.Write(AssetOrigin.StreamingAssets, "GUI/Icons.blueprint", Dot);

        var atlas = VLWSprite.GetSpriteAtlas("GUI/Icons.blueprint", "dot");

        Assert.NotNull(atlas);
        // The atlas shares the texture that the manager has cached under its own id instead of
        // decoding a second copy.
        Assert.Same(world.Manager.TryGetAsset("GUI/Dot.png"), atlas!.texture);
        var sprite = atlas.GetSprite("dot")!;
        Assert.Equal((0, 0, 1, 1), (sprite.x, sprite.y, sprite.width, sprite.height));
        Assert.Same(Blueprints.Load("GUI/Icons"), world.Manager.TryGetAsset("GUI/Icons.blueprint"));
    }

    [Fact]
    public void A_released_atlas_loads_again_into_the_same_blueprint_with_the_content_as_it_now_is()
    {
        world.Write(AssetOrigin.StreamingAssets, "GUI/Icons.blueprint", Dot);
        var first = world.Manager.GetAsset<Blueprint>("GUI/Icons.blueprint")!;
        Assert.True(world.Manager.Release("GUI/Icons.blueprint"));
        Assert.False(world.Manager.IsLoaded("GUI/Icons.blueprint"));
        // The search text includes the quotes, so only the sprite's name changes and the texture
        // path stays as it was.
        world.Write(AssetOrigin.StreamingAssets, "GUI/Icons.blueprint", Dot.Replace("\"dot\"", "\"spot\"", StringComparison.Ordinal));

        var second = world.Manager.GetAsset<Blueprint>("GUI/Icons.blueprint")!;

        // The blueprint object outlives the release and is filled again, so code that still holds
        // the first reference sees the new sprite.
        Assert.Same(first, second);
        Assert.Equal(["spot"], second.atlas!.spriteList.Select(s => s.name));
    }

    [Fact]
    public void A_description_at_the_path_of_a_blueprint_that_is_no_atlas_is_refused()
    {
        // An ordinary blueprint takes the path first. The description must not replace it or add
        // an atlas to it, which the last assertion checks.
        Blueprints.Register("Models/Ball", static _ => { });
        world.Write(AssetOrigin.StreamingAssets, "Models/Ball.blueprint", Dot);
        world.Log.Expect("Invalid atlas Models/Ball.blueprint: A blueprint is already registered at Models/Ball.");

        Assert.Null(world.Manager.GetAsset("Models/Ball.blueprint"));
        Assert.Null(Blueprints.Load("Models/Ball")!.atlas);
    }

    /// <summary>
    /// Each row pairs a description with text that the logged error must contain. The bounds rows
    /// use the 1x1 texture: a width of 2 from x 0 ends at 2, past the edge, and x -1 starts before
    /// it. Rows for empty, null or wrongly shaped JSON ask only for the common prefix.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "{ not json", "Invalid atlas GUI/Bad.blueprint:" },
        { """{ "texture": "GUI/None.png", "sprites": [] }""", "no texture at 'GUI/None.png'" },
        { """{ "texture": "GUI/Dot.png", "sprites": [ { "name": "big", "x": 0, "y": 0, "width": 2, "height": 1 } ] }""", "sprite 'big' lies outside the texture" },
        { """{ "texture": "GUI/Dot.png", "sprites": [ { "name": "odd", "x": -1, "y": 0, "width": 1, "height": 1 } ] }""", "sprite 'odd' lies outside the texture" },
        { """{ "texture": "GUI/Dot.png", "pictures": [] }""", "Could not find member 'pictures'" },
        { "", "Invalid atlas GUI/Bad.blueprint:" },
        { "null", "Invalid atlas GUI/Bad.blueprint:" },
        { "[1, 2]", "Invalid atlas GUI/Bad.blueprint:" },
        { """{ "texture": "GUI/Dot.png", "sprites": null }""", "Invalid atlas GUI/Bad.blueprint:" },
        { """{ "texture": "GUI/Dot.png", "sprites": [ null ] }""", "Invalid atlas GUI/Bad.blueprint:" },
        { """{ "texture": null, "sprites": [] }""", "Invalid atlas GUI/Bad.blueprint:" },
        { "\u0001\u00ff\ufffd\u0000garbage", "Invalid atlas GUI/Bad.blueprint:" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_description_is_logged_and_gives_no_atlas(string description, string message)
    {
        world.Write(AssetOrigin.StreamingAssets, "GUI/Bad.blueprint", description);
        world.Log.Expect("Invalid atlas GUI/Bad.blueprint");
        // Only the row with the missing texture names this file, but the expectation is set for
        // each row because they share one test body.
        world.Log.Expect("GUI/None.png");

        Assert.Null(world.Manager.GetAsset("GUI/Bad.blueprint"));

        Assert.Contains(world.Log.Errors, e => e.Contains(message, StringComparison.Ordinal));
        // A rejected description must leave no half-built blueprint behind, or a later lookup by
        // path would find it.
        Assert.False(Blueprints.Exists("GUI/Bad"));
        Assert.Null(VLWSprite.GetAtlas("GUI/Bad.blueprint"));
    }
}
