/*
 * Checks how a manager spreads a level of detail over groups of shaders. The level ends up in each
 * shader's maximumLOD, which the tests read directly. The shaders are static and shared between
 * tests, so a test relies on no level being left over from another. The manager applies its
 * general level on the first host step.
 */
using Framework.Device;
using Helm;
using Kestrin.Testing;

namespace Kestrin.Framework.Tests.device;

[Collection(StaticStateCollection.Name)]
public sealed class ShaderLODTests : IDisposable
{
    private static readonly Shader Colored = Shader.Find("Unlit/Transparent Colored")!;
    private static readonly Shader Greyscale = Shader.Find("Unlit/Transparent Greyscale")!;
    private static readonly Shader Additive = Shader.Find("Unlit/Transparent Additive")!;

    private readonly FrameworkHost host = new();

    public void Dispose() => host.Dispose();

    private static (ShaderLODManager Manager, ShaderGroup Ui, ShaderGroup Effects) Manager()
    {
        var manager = new SceneObject("ShaderLODManager").AddComponent<ShaderLODManager>();
        // The null shader here and the null group below must be skipped without stopping the rest.
        var ui = new ShaderGroup { name = "ui", lod = 200, shaders = [Colored, null, Greyscale] };
        var effects = new ShaderGroup { name = "effects", lod = 400, shaders = [Additive] };
        manager.shaderGroups.AddRange([ui, null, effects]);
        return (manager, ui, effects);
    }

    private static int[] Levels() => [Colored.maximumLOD, Greyscale.maximumLOD, Additive.maximumLOD];

    [Fact]
    public void Starting_gives_the_general_level_to_every_group_and_its_shaders()
    {
        var (manager, ui, effects) = Manager();
        Assert.Equal([-1, -1, -1], Levels());

        host.Step();

        Assert.Same(manager, ShaderLODManager.Instance);
        // The general level of 600 overwrites the 200 and 400 that the groups were given.
        Assert.Equal([600, 600, 600], Levels());
        Assert.Equal((600, 600), (ui.lod, effects.lod));
    }

    [Fact]
    public void A_new_level_is_kept_by_a_later_reapply_while_a_group_set_by_hand_keeps_its_own()
    {
        var (manager, _, effects) = Manager();
        host.Step();

        manager.ChangeLOD(300);
        Assert.Equal(300, manager.generalLOD);
        Assert.Equal([300, 300, 300], Levels());

        effects.lod = 150;
        // Without an argument each group's own level is applied again: 150 for effects, 300 for
        // ui. The general level is not touched.
        manager.ChangeLOD();
        Assert.Equal([300, 300, 150], Levels());
        Assert.Equal(300, manager.generalLOD);
    }
}
