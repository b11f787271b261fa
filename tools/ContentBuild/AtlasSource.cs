/*
 * Turns one atlas source into pairs of output path and content, which the compiler writes once the
 * whole content folder has passed. Read parses the JSON and asks Problem about each atlas's path,
 * icons and total width; only then does Pack draw the icons into one RGBA buffer and record their
 * rectangles in the description. Pack and Draw rely on that check, since they test neither sizes
 * nor colours themselves.
 */
using Framework.AssetManagement;
using Newtonsoft.Json;
using StbImageWriteSharp;

namespace ContentBuild;

/// <summary>
/// "Atlases/*.json": stand-in sprite atlases of flat-coloured icons, drawn by the build side by side into one PNG
/// ("GUI/Icons.png") with the atlas description beside it under the atlas's blueprint id ("GUI/Icons.blueprint"):
/// {"atlases": {"GUI/Icons": {"coin": {"shape": "circle", "color": "RRGGBB", "width": 48, "height": 48}}}}.
/// Shapes: "square", "circle", "diamond".
/// </summary>
internal static class AtlasSource
{
    private const int MaxSide = 1024;
    private const int MaxAtlasWidth = 4096;

    // Transparent pixels around each icon, so sampling at an edge never picks up its neighbour.
    private const int Padding = 2;

    public static List<(string Output, object Content)> Read(string file, List<FileError> errors)
    {
        if (StrictJson.Read<Sheet>(file, errors) is not { } sheet)
        {
            return [];
        }

        var outputs = new List<(string, object)>();
        foreach (var (path, icons) in sheet.atlases)
        {
            // A bad atlas is reported and skipped while the loop goes on, so one run also shows
            // the problems of the atlases after it.
            if (Problem(path, icons) is { } problem)
            {
                errors.Add(new FileError(file, "atlas '" + path + "': " + problem));
                continue;
            }

            var (png, description) = Pack(path, icons);
            outputs.Add((description.texture, png));
            outputs.Add((path + ".blueprint", JsonConvert.SerializeObject(description, Formatting.Indented)));
        }

        return outputs;
    }

    private static string? Problem(string path, Dictionary<string, Icon> icons)
    {
        // Read appends ".png" and ".blueprint" to this path, so it must come without an extension.
        // Rooted paths and ".." are refused because the compiler joins the result to the output
        // folder.
        if (path.Length == 0 || Path.HasExtension(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            return "an atlas is a relative path without extension";
        }

        if (icons.Count == 0)
        {
            return "an atlas needs at least one icon";
        }

        foreach (var (name, icon) in icons)
        {
            if (icon.Problem() is { } problem)
            {
                return "icon '" + name + "': " + problem;
            }
        }

        // Padding counts on both sides of an icon, so one of 48 pixels takes 52: 78 of them make
        // 4056 and fit, 79 make 4108 and do not.
        return icons.Values.Sum(i => i.width + (2 * Padding)) > MaxAtlasWidth ? "the icons side by side are wider than " + MaxAtlasWidth : null;
    }

    // Icons in a row from the left, in the order the source lists them, each inside its padding.
    private static (byte[] Png, AtlasDescription Description) Pack(string path, Dictionary<string, Icon> icons)
    {
        // Icons of 48x48 and 32x16 give a width of 52 + 36 = 88 and a height of 48 + 4 = 52. Max
        // would throw on an atlas without icons, which Problem has already refused.
        var width = icons.Values.Sum(i => i.width + (2 * Padding));
        var height = icons.Values.Max(i => i.height) + (2 * Padding);
        var pixels = new byte[width * height * 4];
        var description = new AtlasDescription { texture = path + ".png" };
        var left = Padding;
        foreach (var (name, icon) in icons)
        {
            icon.Draw(pixels, width, left, Padding);
            description.sprites.Add(new AtlasSprite { name = name, x = left, y = Padding, width = icon.width, height = icon.height });
            // The step covers this icon's right padding and the next one's left: after a 48 pixel
            // icon at x 2 the next starts at 54, and columns 50 to 53 stay transparent.
            left += icon.width + (2 * Padding);
        }

        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return (stream.ToArray(), description);
    }

    private sealed class Sheet
    {
        public Dictionary<string, Dictionary<string, Icon>> atlases { get; set; } = new(StringComparer.Ordinal);
    }

    private sealed class Icon
    {
        public string shape { get; set; } = "square";

        public string color { get; set; } = string.Empty;

        public int width { get; set; }

        public int height { get; set; }

        public string? Problem()
        {
            if (shape is not ("square" or "circle" or "diamond"))
            {
                return "the shape must be square, circle or diamond";
            }

            if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            {
                return "width and height must be between 1 and " + MaxSide;
            }

            // The length test turns away shorter numbers that would still parse; Draw needs three
            // bytes, one for each channel.
            return color.Length == 6 && int.TryParse(color, System.Globalization.NumberStyles.HexNumber, null, out _)
                ? null
                : "the colour must be six hexadecimal digits (RRGGBB)";
        }

        // Rows run from the top of the picture; a pixel belongs to the shape when its centre lies inside it.
        public void Draw(byte[] pixels, int stride, int left, int top)
        {
            var rgb = Convert.FromHexString(color);
            for (var row = 0; row < height; row++)
            {
                for (var column = 0; column < width; column++)
                {
                    // Maps pixel centres to -1..1 across the icon: a width of 4 gives -0.75,
                    // -0.25, 0.25 and 0.75. Each axis is scaled by its own side, so a circle in a
                    // 48x24 icon comes out as an ellipse.
                    var u = ((column + 0.5f) / width * 2f) - 1f;
                    var v = ((row + 0.5f) / height * 2f) - 1f;
                    var inside = shape switch
                    {
                        "circle" => (u * u) + (v * v) <= 1f,
                        "diamond" => MathF.Abs(u) + MathF.Abs(v) <= 1f,
                        _ => true,
                    };
                    if (!inside)
                    {
                        continue;
                    }

                    // The stride is the atlas width in pixels, and the factor 4 turns a pixel
                    // number into a byte offset. Pixels skipped above keep the zeros of the new
                    // array, so their alpha is 0.
                    var at = (((top + row) * stride) + left + column) * 4;
                    pixels[at] = rgb[0];
                    pixels[at + 1] = rgb[1];
                    pixels[at + 2] = rgb[2];
                    pixels[at + 3] = 255;
                }
            }
        }
    }
}
