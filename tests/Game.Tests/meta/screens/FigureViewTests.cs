/*
 * Checks the life of the figures that menu cameras film into textures, in a team slot and as
 * portraits on an icon. A figure is filmed on request, its texture is shown by an image, and both
 * stage and texture must go when the figure is replaced. The tests step the host after a request
 * or a replacement before looking, then inspect the backend's views and render targets or the
 * object tree. Stages are counted by name to reveal leftovers.
 */
using System.Numerics;
using Game.Meta;
using Helm;

namespace Game.Tests.meta.screens;

/// <summary>The menu figures filmed by UI cameras into textures.</summary>
[Collection("broker")]
public sealed class FigureViewTests : IDisposable
{
    private readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ASlotsFigureIsFilmedOnceIntoItsTextureAndRebuildingTheTeamLeavesNoStageBehind()
    {
        world.Start();
        var slot = world.Main.playersTeam[0];
        var view = slot.playerBlueprint!.GetComponentInChildren<FigureView>()!;
        var image = view.GetComponent<RawImage>()!;
        Assert.Same(view.texture, image.texture);
        // The camera stays disabled, so a picture is taken when Render() asks for one rather than
        // at each frame.
        Assert.False(view.figureCamera!.enabled);
        Assert.Equal((150, 200), (view.texture!.width, view.texture.height));
        var stages = Stages();
        // Kept in a local because rebuilding the team replaces the slot's figure, and the release
        // of this very texture is checked at the end.
        var texture = view.texture;

        // The request is served by the next step; the step after it must show no view for this
        // texture, which proves a single shot.
        view.figureCamera.Render();
        world.Host.Step();
        var filmed = Assert.Single(world.Host.Backend.Views, v => ReferenceEquals(v.target, view.texture));
        Assert.True(filmed.meshes >= 2, "the figure camera drew " + filmed.meshes + " meshes");
        Assert.Contains(texture, world.Host.Backend.RenderTargets);
        world.Host.Step();
        Assert.DoesNotContain(world.Host.Backend.Views, v => ReferenceEquals(v.target, view.texture));

        // Rebuilt twice, so a stage left behind by either rebuild would raise the count.
        world.Main.SetMainMenuTeam();
        world.Main.SetMainMenuTeam();
        world.Host.Step();
        Assert.Equal(stages, Stages());
        Assert.DoesNotContain(texture, world.Host.Backend.RenderTargets);
    }

    [Fact]
    public void ACharacterWithoutASpriteShowsItsFilmedFaceUntilTheImageShowsSomeoneElse()
    {
        world.Start();
        var characters = Game.Meta.Data.CharacterDataManager.Instance!.GetData()!.Where(c => !c.isAI).Take(2).ToList();
        // The icon's size sets that of the portrait's texture, 120 by 120.
        var icon = Ui.Panel("Icon", world.Main.transform, Vector2.Zero, new Vector2(120f, 120f), Ui.Team1);

        CharacterPortrait.Show(icon, characters[0]);
        var first = icon.transform.Find("Portrait")!.GetComponent<FigureView>()!;
        Assert.Equal((120, 120), (first.texture!.width, first.texture.height));
        Assert.Equal(CharacterPortrait.Backdrop, icon.color);
        // Showing the same character again must keep the existing view instead of building and
        // filming another.
        CharacterPortrait.Show(icon, characters[0]);
        Assert.Same(first, icon.transform.Find("Portrait")!.GetComponent<FigureView>());

        CharacterPortrait.Show(icon, characters[1]);
        // The replaced portrait is checked after a step, not right after Show.
        world.Host.Step();
        Assert.True(first.IsDestroyed, "the first portrait went");
        Assert.Equal(characters[1].idPlayer, icon.transform.Find("Portrait")!.GetComponent<FigureView>()!.characterId);

        CharacterPortrait.Clear(icon);
        world.Host.Step();
        Assert.Null(icon.transform.Find("Portrait"));
    }

    private static int Stages()
    {
        var all = new List<Transform>();
        HelmObject.FindObjectsOfType(all);
        return all.Count(t => t.name == "MenuFigureStage");
    }
}
