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
        Assert.False(view.figureCamera!.enabled);
        Assert.Equal((150, 200), (view.texture!.width, view.texture.height));
        var stages = Stages();
        var texture = view.texture;

        view.figureCamera.Render();
        world.Host.Step();
        var filmed = Assert.Single(world.Host.Backend.Views, v => ReferenceEquals(v.target, view.texture));
        Assert.True(filmed.meshes >= 2, "the figure camera drew " + filmed.meshes + " meshes");
        Assert.Contains(texture, world.Host.Backend.RenderTargets);
        world.Host.Step();
        Assert.DoesNotContain(world.Host.Backend.Views, v => ReferenceEquals(v.target, view.texture));

        world.Main.SetMainMenuTeam();
        world.Main.SetMainMenuTeam();
        world.Host.Step();
        Assert.Equal(stages, Stages());
        Assert.DoesNotContain(texture, world.Host.Backend.RenderTargets);
    }

    private static int Stages()
    {
        var all = new List<Transform>();
        HelmObject.FindObjectsOfType(all);
        return all.Count(t => t.name == "MenuFigureStage");
    }
}
