/*
 * Tests the lookup of atlases by group and the VLWSprite element that draws from them. Atlas
 * registers an atlas under a path without extension, and the lookups ask for it with .blueprint
 * added. Numbered paths such as GUI/Icons and GUI/Icons 1 form one group, which is searched for
 * the member holding a sprite name. Registration and lookup are static, so the order of
 * registering, looking up and cleaning matters within a test, and the shared collection keeps
 * xUnit from running its tests in parallel with one another.
 */
using System.Numerics;
using Framework.AssetManagement;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class SpriteTests : ToolkitTest
{
    private readonly AssetManager assets;

    // Made after the base class has reset the framework, which forgets any manager made before.
    public SpriteTests() => assets = StartupProcessors.InstantiateAssetManager();

    /// <summary>
    /// Columns: the id, then the base id, pre-indexed flag, number and suffix expected from it.
    /// Just the digits before the extension are cut, so "Icons2" gives "Icons" and 2, while "Icons
    /// 12" gives 12 and a base that still ends in a blank. An id without digits comes back
    /// unchanged with number 0.
    /// </summary>
    public static TheoryData<string, string, bool, int, string> GroupPaths => new()
    {
        { "GUI/Icons.blueprint", "GUI/Icons.blueprint", false, 0, "" },
        { "GUI/Icons2.blueprint", "GUI/Icons.blueprint", true, 2, "2" },
        { "GUI/Icons 12.blueprint", "GUI/Icons .blueprint", true, 12, "12" },
        { "GUI/Icons", "GUI/Icons", false, 0, "" },
    };

    [Theory]
    [MemberData(nameof(GroupPaths))]
    public void A_trailing_number_names_a_group_member_and_where_the_group_numbering_starts(string id, string baseId, bool preIndexed, int index, string suffix)
    {
        Assert.Equal((baseId, preIndexed, index, suffix), VLWSprite.PrepareAltasGroupPath(id));
    }

    /// <summary>
    /// The group runs from the bare name through Icons 1 to Icons 2. Nothing is registered as Icons
    /// 2, so the walk stops there and the moon of Icons 3 is not found, although its atlas exists.
    /// </summary>
    [Fact]
    public void A_sprite_of_a_later_member_is_found_by_the_base_id_on_first_use_and_a_gap_ends_the_group()
    {
        var first = Atlas("GUI/Icons", "coin");
        var second = Atlas("GUI/Icons 1", "star");
        Atlas("GUI/Icons 3", "moon");

        Assert.Same(second, VLWSprite.GetSpriteAtlas("GUI/Icons.blueprint", "star"));
        Assert.Same(second, VLWSprite.GetSpriteAtlas("GUI/Icons 1.blueprint", "star"));
        Assert.Null(VLWSprite.GetSpriteAtlas("GUI/Icons.blueprint", "moon"));
        Assert.Equal([first, second], VLWSprite.GetAtlasGroup("GUI/Icons.blueprint"));
        Assert.Same(first, VLWSprite.GetAtlas("GUI/Icons.blueprint"));
    }

    /// <summary>
    /// The group starts at 2 and goes on to Pack3; "Pack 4" has a blank before its number and so
    /// stays out. No atlas is registered as GUI/Pack itself: that is the base id Pack2 reduces to,
    /// and it still leads to the sprite in Pack3.
    /// </summary>
    [Fact]
    public void A_pre_indexed_group_counts_on_from_its_own_number_without_a_blank()
    {
        var two = Atlas("GUI/Pack2", "a");
        var three = Atlas("GUI/Pack3", "b");
        Atlas("GUI/Pack 4", "c");

        Assert.Equal([two, three], VLWSprite.GetAtlasGroup("GUI/Pack2.blueprint"));
        Assert.Same(three, VLWSprite.GetSpriteAtlas("GUI/Pack.blueprint", "b"));
    }

    [Fact]
    public void A_sprite_no_member_holds_is_looked_for_again_through_the_whole_group_each_time()
    {
        Atlas("GUI/Icons", "coin");
        Assert.Null(VLWSprite.GetSpriteAtlas("GUI/Icons.blueprint", "gem"));
        Assert.Null(VLWSprite.GetSpriteAtlas("GUI/Icons.blueprint", "gem"));

        // Registered after two misses: the next lookup finds it only if neither the failed search
        // nor the group's earlier end is held as final.
        var later = Atlas("GUI/Icons 1", "gem");

        Assert.Same(later, VLWSprite.GetSpriteAtlas("GUI/Icons.blueprint", "gem"));
    }

    [Fact]
    public void A_missing_atlas_or_a_blueprint_without_one_finds_nothing()
    {
        // The builder adds nothing, so the path is registered but yields no atlas, unlike
        // GUI/Missing, which is not registered.
        Blueprints.Register("GUI/Plain", static _ => { });

        Assert.Null(VLWSprite.GetAtlas("GUI/Missing.blueprint"));
        Assert.Null(VLWSprite.GetAtlas("GUI/Plain.blueprint"));
        Assert.Null(VLWSprite.GetSpriteAtlas("GUI/Plain.blueprint", "coin"));
    }

    [Fact]
    public void The_element_shows_its_sprite_holds_its_atlas_while_open_and_gives_it_back()
    {
        var atlas = Atlas("GUI/Icons", "star");
        assets.GetAsset("GUI/Icons.blueprint");
        assets.GetAsset("GUI/Icons.blueprint");
        // The count is read as a baseline after the test's own requests, so the assertions measure
        // just what the window adds while open (one) and gives back once closed.
        var held = assets.GetAssetInfo("GUI/Icons.blueprint")!.RefCount;
        Manager.RegisterWindow([new VLWContainerModel { Id = "W", Children = [Model("star", pixelPerfect: false)] }], "UI/Test.protovlw");

        var window = Manager.OpenWindow("W");
        var sprite = Widget(window);

        Assert.Equal((atlas, "star", held + 1), (sprite.atlas, sprite.spriteName, assets.GetAssetInfo("GUI/Icons.blueprint")!.RefCount));
        Manager.CloseWindow("W");
        Host.Step();
        Assert.Equal(held, assets.GetAssetInfo("GUI/Icons.blueprint")!.RefCount);
    }

    /// <summary>
    /// Horizontal scales, plain and mirrored; a negative value would lose its sign if the update
    /// rebuilt the scale from sizes alone.
    /// </summary>
    public static TheoryData<float> Mirrors => new() { 2f, -2f };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void A_pixel_perfect_sprite_takes_the_sprite_size_and_keeps_its_scale_and_mirroring(float scaleX)
    {
        Atlas("GUI/Icons", "star");
        var element = (VLWSprite)Open(new VLWContainerModel { Id = "W", Children = [Model("star", pixelPerfect: true)] }).FindChild("Sprite", false)!;
        var sprite = element.UISceneObject!.GetComponent<Sprite>()!;
        // Set after opening, so the explicit update below has a scale to preserve. The size
        // expected is the sprite's own 24 by 16, neither multiplied by the scale nor taken from
        // the model's 10 by 10.
        sprite.transform.localScale = new Vector3(scaleX, 2f, 1f);

        element.UpdateUIWidgets();

        Assert.Equal((new Vector3(scaleX, 2f, 1f), 24, 16), (sprite.transform.localScale, sprite.width, sprite.height));
    }

    [Fact]
    public void An_element_with_an_atlas_and_no_sprite_name_leaves_the_widget_as_it_was()
    {
        Atlas("GUI/Icons", "star");
        var element = (VLWSprite)Open(new VLWContainerModel { Id = "W", Children = [Model(null, pixelPerfect: true)] }).FindChild("Sprite", false)!;

        element.UpdateUIWidgets();

        // The model names a registered atlas, yet without a sprite name not even the atlas reaches
        // the widget.
        Assert.Null(element.UISceneObject!.GetComponent<Sprite>()!.atlas);
    }

    [Fact]
    public void A_copy_takes_the_sprite_values_and_a_copy_of_another_kind_is_refused()
    {
        var source = new VLWSprite { spriteName = "star", AtlasName = "GUI/Icons.blueprint", PixelPefect = true };

        var copy = new VLWSprite(source);

        Assert.Equal(("star", "GUI/Icons.blueprint", true), (copy.spriteName, copy.AtlasName, copy.PixelPefect));
        var fault = Assert.Throws<ArgumentException>(() => new VLWSprite(new VLWContainer()));
        Assert.StartsWith("Invalid argument, element is not a VLWSprite", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Cleaning_keeps_atlases_named_by_a_fragment_and_releases_the_textures_of_the_others()
    {
        var common = Atlas("GUI/CommonIcons", "coin");
        var shop = Atlas("GUI/Shop", "chest");
        Atlas("GUI/Shop 1", "key");
        // Both groups are looked up before cleaning. "key" sits in the second member, so the
        // search goes through Shop to Shop 1.
        VLWSprite.GetSpriteAtlas("GUI/CommonIcons.blueprint", "coin");
        VLWSprite.GetSpriteAtlas("GUI/Shop.blueprint", "key");
        // Kept in a local because cleaning can clear the atlas's own texture reference, as the
        // last assertion shows for the common atlas.
        var shopTexture = shop.texture!;

        VLWSprite.CleanAllBlueprints(["Common"]);

        Assert.True(shopTexture.IsDestroyed);
        Assert.False(common.texture!.IsDestroyed);
        Assert.Same(common, VLWSprite.GetSpriteAtlas("GUI/CommonIcons.blueprint", "coin"));
        // With null there are no fragments to keep by, so the atlas spared above is released too.
        VLWSprite.CleanAllBlueprints(null);
        Assert.True(common.texture is null);
    }

    /// <summary>
    /// The 10 by 10 size differs from the 24 by 16 sprite on purpose, so a pixel-perfect resize can
    /// be told from no change.
    /// </summary>
    private static VLWSpriteModel Model(string? sprite, bool pixelPerfect) =>
        new() { Id = "Sprite", Width = 10f, Height = 10f, AtlasName = "GUI/Icons.blueprint", spriteName = sprite, PixelPefect = pixelPerfect };

    private static Sprite Widget(VLWContainer window) => window.FindChild("Sprite", false)!.UISceneObject!.GetComponent<Sprite>()!;

    /// <summary>Registers an atlas blueprint at the path (no extension) with one 24 by 16 sprite on its own texture.</summary>
    private static SpriteAtlas Atlas(string path, string sprite)
    {
        var atlas = new SpriteAtlas { texture = new Texture2D(64, 64) };
        atlas.Add(sprite, 0, 0, 24, 16);
        Blueprints.RegisterAtlas(path, atlas);
        return atlas;
    }
}
