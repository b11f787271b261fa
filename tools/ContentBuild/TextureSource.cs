/*
 * Generates single-colour PNG images from a JSON sheet that maps output paths to a colour and a
 * size. Read loads the sheet through StrictJson, asks each entry for its Problem and encodes with
 * Png only those that have none. A faulty entry is reported and left out, and the others are still
 * produced.
 */
using StbImageWriteSharp;

namespace ContentBuild;

/// <summary>
/// "Textures/*.json": flat-coloured stand-in pictures, each written as a PNG at the path it is named by
/// ({"textures": {"GUI/Textures/X.png": {"color": "RRGGBB", "width": 64, "height": 64}}}).
/// </summary>
internal static class TextureSource
{
    /// <summary>
    /// Also bounds the pixel buffer: 4096 x 4096 x 4 is 67,108,864 bytes, well within an int.
    /// </summary>
    private const int MaxSide = 4096;

    public static List<(string Output, object Content)> Read(string file, List<FileError> errors)
    {
        if (StrictJson.Read<Sheet>(file, errors) is not { } sheet)
        {
            // StrictJson has already added the error, so nothing is reported twice.
            return [];
        }

        var outputs = new List<(string, object)>();
        foreach (var (path, texture) in sheet.textures)
        {
            if (texture.Problem(path) is { } problem)
            {
                errors.Add(new FileError(file, "texture '" + path + "': " + problem));
            }
            else
            {
                outputs.Add((path, texture.Png()));
            }
        }

        return outputs;
    }

    private sealed class Sheet
    {
        public Dictionary<string, Texture> textures { get; set; } = new(StringComparer.Ordinal);
    }

    private sealed class Texture
    {
        /// <summary>
        /// A member left out of the JSON keeps its default, which Problem refuses: an empty colour
        /// is not six long, and a side of 0 is below 1.
        /// </summary>
        public string color { get; set; } = string.Empty;

        public int width { get; set; }

        public int height { get; set; }

        public string? Problem(string path)
        {
            // Two dots in a row are refused anywhere in the path, even inside a file name.
            if (!path.EndsWith(".png", StringComparison.Ordinal) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
            {
                return "a texture is a relative path ending in .png";
            }

            if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            {
                return "width and height must be between 1 and " + MaxSide;
            }

            return color.Length == 6 && int.TryParse(color, System.Globalization.NumberStyles.HexNumber, null, out _)
                ? null
                : "the colour must be six hexadecimal digits (RRGGBB)";
        }

        /// <summary>
        /// Call only after Problem has returned null, since the size and colour are not checked
        /// again. "FF8000" at 2 x 1 gives eight bytes: 255, 128, 0, 255, twice.
        /// </summary>
        public byte[] Png()
        {
            var rgb = Convert.FromHexString(color);
            var pixels = new byte[width * height * 4];
            for (var i = 0; i < pixels.Length; i += 4)
            {
                pixels[i] = rgb[0];
                pixels[i + 1] = rgb[1];
                pixels[i + 2] = rgb[2];
                pixels[i + 3] = 255;
            }

            using var stream = new MemoryStream();
            new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
            return stream.ToArray();
        }
    }
}
