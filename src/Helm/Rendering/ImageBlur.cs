/*
 * Apply averages the texture into a small float buffer with Shrink, runs pairs of Pass calls over
 * it, and has Stretch write the result back over every pixel. Both buffers are row by row with
 * four floats per texel, on the same 0 to 255 scale as the bytes. Pass and Stretch read between
 * texels through Sample. The struct holds only settings, so nothing carries over from one call to
 * the next. PixelReadback.Complete applies it to its destination after copying the rows in.
 */
namespace Helm;

/// <summary>
/// A fast separable blur of a picture: shrunk by 2^<see cref="downsample"/> (box averages), blurred
/// <see cref="iterations"/> times across then down with a 7-tap kernel whose spread widens by one texel each pass
/// (from <see cref="blurSize"/> scaled to the small picture), then stretched back to its size (bilinear).
/// </summary>
public readonly record struct ImageBlur(int downsample = 3, int iterations = 3, float blurSize = 0f)
{
    /// <summary>
    /// The weights add up to 1, so a pass keeps the overall brightness and a flat area stays
    /// unchanged.
    /// </summary>
    private static readonly float[] Weights = [0.0205f, 0.0855f, 0.232f, 0.324f, 0.232f, 0.0855f, 0.0205f];

    /// <summary>Blurs the texture's pixels in place and marks them changed.</summary>
    public void Apply(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // The small size is raised to at least 1 by 1, so without this return Shrink would read a
        // texel that an empty texture lacks.
        if (texture.width == 0 || texture.height == 0)
        {
            return;
        }

        // The clamp keeps the divisor between 1 and 256. With downsample 3 it is 8, and a 100 by
        // 50 texture shrinks to 12 by 6.
        var scale = 1 << Math.Clamp(downsample, 0, 8);
        var w = Math.Max(1, texture.width / scale);
        var h = Math.Max(1, texture.height / scale);
        var small = Shrink(texture, w, h);
        var spare = new float[small.Length];
        for (var i = 0; i < iterations; i++)
        {
            // With blurSize 4 and scale 8 the spreads are 0.5, 1.5, 2.5. A spread of 0 puts all
            // seven taps on one texel, so that pass changes nothing.
            var spread = (blurSize / scale) + i;
            // A pass cannot run in place, since later texels still need unblurred neighbours; the
            // second one brings the result back into small.
            Pass(small, spare, w, h, spread, 1, 0);
            Pass(spare, small, w, h, spread, 0, 1);
        }

        Stretch(small, w, h, texture);
        texture.Apply();
    }

    private static float[] Shrink(Texture2D texture, int w, int h)
    {
        var pixels = texture.pixels;
        var result = new float[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // Each box ends where the next begins, so every row counts once: 50 rows into 6 give
            // boxes of 8 or 9.
            var y0 = y * texture.height / h;
            var y1 = Math.Max(y0 + 1, (y + 1) * texture.height / h);
            for (var x = 0; x < w; x++)
            {
                var x0 = x * texture.width / w;
                var x1 = Math.Max(x0 + 1, (x + 1) * texture.width / w);
                var at = ((y * w) + x) * 4;
                for (var sy = y0; sy < y1; sy++)
                {
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var from = ((sy * texture.width) + sx) * 4;
                        for (var c = 0; c < 4; c++)
                        {
                            result[at + c] += pixels[from + c];
                        }
                    }
                }

                var count = (x1 - x0) * (y1 - y0);
                for (var c = 0; c < 4; c++)
                {
                    result[at + c] /= count;
                }
            }
        }

        return result;
    }

    /// <summary>One 1D pass along (dx, dy); taps fall between texels and are read bilinearly, clamped at the edges.</summary>
    private static void Pass(float[] source, float[] target, int w, int h, float spread, int dx, int dy)
    {
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var at = ((y * w) + x) * 4;
                // The target still holds values from earlier passes, and the taps below add to it.
                for (var c = 0; c < 4; c++)
                {
                    target[at + c] = 0f;
                }

                for (var tap = 0; tap < Weights.Length; tap++)
                {
                    var offset = (tap - 3) * spread;
                    var weight = Weights[tap];
                    for (var c = 0; c < 4; c++)
                    {
                        target[at + c] += weight * Sample(source, w, h, x + (offset * dx), y + (offset * dy), c);
                    }
                }
            }
        }
    }

    private static float Sample(float[] source, int w, int h, float x, float y, int channel)
    {
        // Clamping first makes the cast round down and repeats edge texels: with w 12, x 13
        // becomes 11, x1 stays 11 and fx is 0.
        x = Math.Clamp(x, 0f, w - 1);
        y = Math.Clamp(y, 0f, h - 1);
        var x0 = (int)x;
        var y0 = (int)y;
        var x1 = Math.Min(x0 + 1, w - 1);
        var y1 = Math.Min(y0 + 1, h - 1);
        var fx = x - x0;
        var fy = y - y0;
        var top = Lerp(source[(((y0 * w) + x0) * 4) + channel], source[(((y0 * w) + x1) * 4) + channel], fx);
        var bottom = Lerp(source[(((y1 * w) + x0) * 4) + channel], source[(((y1 * w) + x1) * 4) + channel], fx);
        return Lerp(top, bottom, fy);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static void Stretch(float[] small, int w, int h, Texture2D texture)
    {
        var pixels = texture.pixels;
        for (var y = 0; y < texture.height; y++)
        {
            // Maps texel centre to texel centre, so the picture does not shift. For 6 rows
            // stretched to 50, row 25 reads at 2.56, between rows 2 and 3.
            var sy = (((y + 0.5f) * h) / texture.height) - 0.5f;
            for (var x = 0; x < texture.width; x++)
            {
                var sx = (((x + 0.5f) * w) / texture.width) - 0.5f;
                var at = ((y * texture.width) + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    // The cast alone would drop the fraction, darkening the picture slightly.
                    pixels[at + c] = (byte)Math.Clamp(MathF.Round(Sample(small, w, h, sx, sy, c)), 0f, 255f);
                }
            }
        }
    }
}
