/*
 * Pins down when a quad may be drawn from its vertex colours alone: SamplesWhite holds for a
 * texture of exactly one pixel with all four bytes at 255.
 */
using Helm.Raylib;

namespace Helm.Tests;

public sealed class SolidQuadShaderTests : EngineTest
{
    public static TheoryData<string, int, int, byte[], bool> Textures => new()
    {
        // (what, width, height, every pixel's RGBA, whether sampling it anywhere gives opaque white)
        { "one opaque white pixel", 1, 1, [255, 255, 255, 255], true },
        { "one white pixel not quite opaque", 1, 1, [255, 255, 255, 254], false },
        { "one pixel a shade off white", 1, 1, [255, 254, 255, 255], false },
        { "one black pixel", 1, 1, [0, 0, 0, 255], false },
        { "a larger picture is drawn textured, not read pixel by pixel every frame", 2, 2, [255, 255, 255, 255], false },
    };

    [Theory]
    [MemberData(nameof(Textures))]
    public void OnlyAPictureOfOneOpaqueWhitePixelDrawsAsItsVerticesColours(string what, int width, int height, byte[] pixel, bool white)
    {
        var texture = new Texture2D(width, height);
        // Repeats the row's four bytes over the whole picture, so the 2 by 2 row is white
        // throughout and can fail only by its size.
        for (var i = 0; i < texture.pixels.Length; i += 4)
        {
            pixel.CopyTo(texture.pixels, i);
        }

        Assert.True(SolidQuadShader.SamplesWhite(texture) == white, what);
    }

    [Fact]
    public void TheSharedWhiteTextureDrawsAsSolidAndAFramebufferNever()
    {
        Assert.True(SolidQuadShader.SamplesWhite(Texture2D.whiteTexture));
        // A render texture is refused by its kind, even at one pixel by one.
        Assert.False(SolidQuadShader.SamplesWhite(new RenderTexture(1, 1)));
    }
}
