/*
 * Tests how a .mat asset, a small JSON text naming a shader, is turned into a material. Each test
 * writes a description into the streaming assets and asks the asset manager for it by path.
 */
using Framework.AssetManagement;
using Helm;

namespace Kestrin.Framework.Tests.assets;

[Collection(StaticStateCollection.Name)]
public sealed class MaterialProcessorTests : IDisposable
{
    private readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_described_material_draws_with_its_built_in_shader()
    {
        world.Write(AssetOrigin.StreamingAssets, "Material/Mask.mat", """{ "shader": "Unlit/Depth Mask" }""");

        var material = Assert.IsType<Material>(world.Manager.GetAsset("Material/Mask.mat"));

        Assert.Same(Shader.Find("Unlit/Depth Mask"), material.shader);
    }

    /// <summary>
    /// Covers empty text, JSON null, broken JSON, an array instead of an object, a null, unknown or
    /// numeric shader, and control characters. These must all end in a logged error and a null
    /// asset, not in an exception to the caller.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "",
        "null",
        "{ not json",
        "[1, 2]",
        """{ "shader": null }""",
        """{ "shader": "No/Such" }""",
        """{ "shader": 5, "extra": true }""",
        "\u0001\u00ff\ufffd\u0000garbage",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_description_is_logged_and_gives_no_material(string description)
    {
        world.Write(AssetOrigin.StreamingAssets, "Material/Bad.mat", description);
        world.Log.Expect("Invalid material Material/Bad.mat");

        Assert.Null(world.Manager.GetAsset("Material/Bad.mat"));
        // The colon and space require that a reason follows the asset's path in the message.
        Assert.Contains(world.Log.Errors, e => e.StartsWith("Invalid material Material/Bad.mat: ", StringComparison.Ordinal));
    }
}
