using StbImageWriteSharp;

namespace ContentBuild;

/// <summary>
/// "Icons/*.json": stand-in pictograms drawn by the build into PNGs under the resources folder, at the path the
/// records name them by ({"icons": {"Gear/Icons/shirt": {"shape": "shirt", "color": "RRGGBB", "accent": "RRGGBB"}}}).
/// Each shape is a small picture of what it stands for (a coin, a cup, a chest, a shirt, each power's sign) in
/// the icon's colour with its accent for details (a stadium's stands in its colour round a pitch in its accent; a pair
/// of cards with a figure or a shirt on the front one for character and gear card rewards; a plain disc, the power
/// button's backing, which the game tints), on a transparent ground; "grey" draws it in shades of grey (a
/// power that cannot be used yet). Edges are smoothed by sampling each pixel four times.
/// </summary>
internal static class IconSource
{
    /// <summary>Outputs under this prefix go to the resources folder beside the streaming assets.</summary>
    public const string ResourcesPrefix = "Resources/";

    public static readonly string[] Shapes =
    [
        "coin", "cup", "token", "chest", "chest_top", "chest_bottom", "shirt", "shorts", "socks", "sneakers",
        "fire", "speed", "shield", "player_shield", "freeze", "teleport", "super_pass", "mine", "fury_jump", "charged_tackle",
        "stadium", "character_cards", "gear_cards", "search", "padlock", "ball", "disc",
    ];

    private const int MaxSide = 512;

    public static List<(string Output, object Content)> Read(string file, List<FileError> errors)
    {
        if (StrictJson.Read<Sheet>(file, errors) is not { } sheet)
        {
            return [];
        }

        var outputs = new List<(string, object)>();
        foreach (var (path, icon) in sheet.icons)
        {
            if (icon.Problem(path) is { } problem)
            {
                errors.Add(new FileError(file, "icon '" + path + "': " + problem));
            }
            else
            {
                outputs.Add((ResourcesPrefix + path + ".png", icon.Png()));
            }
        }

        return outputs;
    }

    private sealed class Sheet
    {
        public Dictionary<string, Icon> icons { get; set; } = new(StringComparer.Ordinal);
    }

    private sealed class Icon
    {
        public string shape { get; set; } = string.Empty;

        public string color { get; set; } = string.Empty;

        public string accent { get; set; } = "FFFFFF";

        public int size { get; set; } = 96;

        public bool grey { get; set; }

        public string? Problem(string path)
        {
            if (path.Length == 0 || Path.HasExtension(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
            {
                return "an icon is a relative path without extension";
            }

            if (!Shapes.Contains(shape))
            {
                return "the shape must be one of " + string.Join(", ", Shapes);
            }

            if (size is < 8 or > MaxSide)
            {
                return "the size must be between 8 and " + MaxSide;
            }

            return Hex(color) && Hex(accent) ? null : "colours are six hexadecimal digits (RRGGBB)";
        }

        public byte[] Png()
        {
            var main = Rgb(color);
            var detail = Rgb(accent);
            var dark = Scale(main, 0.55f);
            var pixels = new byte[size * size * 4];
            for (var row = 0; row < size; row++)
            {
                for (var column = 0; column < size; column++)
                {
                    float r = 0f, g = 0f, b = 0f, a = 0f;
                    for (var sample = 0; sample < 4; sample++)
                    {
                        // Picture coordinates run 0..1 from the top-left corner.
                        var u = (column + 0.25f + (0.5f * (sample % 2))) / size;
                        var v = (row + 0.25f + (0.5f * (sample / 2))) / size;
                        if (Paint(shape, u, v, main, detail, dark) is { } colour)
                        {
                            r += colour.R;
                            g += colour.G;
                            b += colour.B;
                            a += 1f;
                        }
                    }

                    if (a == 0f)
                    {
                        continue;
                    }

                    var at = ((row * size) + column) * 4;
                    var (pr, pg, pb) = (r / a, g / a, b / a);
                    if (grey)
                    {
                        pr = pg = pb = (0.3f * pr) + (0.59f * pg) + (0.11f * pb);
                    }

                    pixels[at] = (byte)Math.Clamp(pr, 0f, 255f);
                    pixels[at + 1] = (byte)Math.Clamp(pg, 0f, 255f);
                    pixels[at + 2] = (byte)Math.Clamp(pb, 0f, 255f);
                    pixels[at + 3] = (byte)(255f * a / 4f);
                }
            }

            using var stream = new MemoryStream();
            new ImageWriter().WritePng(pixels, size, size, ColorComponents.RedGreenBlueAlpha, stream);
            return stream.ToArray();
        }

        private static bool Hex(string text) => text.Length == 6 && int.TryParse(text, System.Globalization.NumberStyles.HexNumber, null, out _);

        private static Rgb Rgb(string text)
        {
            var bytes = Convert.FromHexString(text);
            return new Rgb(bytes[0], bytes[1], bytes[2]);
        }
    }

    private readonly record struct Rgb(float R, float G, float B);

    private static Rgb Scale(Rgb c, float f) => new(c.R * f, c.G * f, c.B * f);

    // A five-pointed star, point up, in the token's disc: the token reads as a prize, not as a plain coin.
    private static readonly (float X, float Y)[] TokenStar = [.. Enumerable.Range(0, 10).Select(static i =>
    {
        var radius = i % 2 == 0 ? 0.3f : 0.13f;
        var angle = (MathF.PI * i / 5f) - (MathF.PI / 2f);
        return (0.5f + (radius * MathF.Cos(angle)), 0.52f + (radius * MathF.Sin(angle)));
    })];

    private static readonly Rgb White = new(255, 255, 255);

    // The football's middle patch, point up.
    private static readonly (float X, float Y)[] BallPatch = [.. Enumerable.Range(0, 5).Select(static i =>
    {
        var angle = (MathF.Tau * i / 5f) - (MathF.PI / 2f);
        return (0.5f + (0.14f * MathF.Cos(angle)), 0.5f + (0.14f * MathF.Sin(angle)));
    })];

    /// <summary>The colour of the shape at (u, v), or none where the ground shows; later parts paint over earlier ones.</summary>
    private static Rgb? Paint(string shape, float u, float v, Rgb main, Rgb detail, Rgb dark) => shape switch
    {
        "coin" => Circle(u, v, 0.5f, 0.5f, 0.2f) ? dark : Ring(u, v, 0.5f, 0.5f, 0.3f, 0.36f) ? dark : Circle(u, v, 0.5f, 0.5f, 0.46f) ? main : Circle(u, v, 0.5f, 0.5f, 0.48f) ? dark : null,
        "cup" => Cup(u, v, main, dark),
        "token" => Polygon(u, v, TokenStar) ? White : Ring(u, v, 0.5f, 0.5f, 0.36f, 0.4f) ? dark : Circle(u, v, 0.5f, 0.5f, 0.46f) ? main : Circle(u, v, 0.5f, 0.5f, 0.48f) ? dark : null,
        "chest" => Chest(u, v, main, detail, top: true, bottom: true),
        "chest_top" => Chest(u, v, main, detail, top: true, bottom: false),
        "chest_bottom" => Chest(u, v, main, detail, top: false, bottom: true),
        "shirt" => Shirt(u, v, main, detail),
        "shorts" => Shorts(u, v, main, detail),
        "socks" => Socks(u, v, main, detail),
        "sneakers" => Sneakers(u, v, main, detail),
        "fire" => Flame(u, v, 0.5f, 0.62f, 0.3f) ? (Flame(u, v, 0.5f, 0.7f, 0.16f) ? detail : main) : null,
        "speed" => Polygon(u, v, [(0.58f, 0.06f), (0.22f, 0.56f), (0.46f, 0.56f), (0.38f, 0.94f), (0.78f, 0.4f), (0.54f, 0.4f)]) ? main : null,
        "shield" => Shield(u, v, 0.5f, 0.2f) ? detail : Shield(u, v, 0.5f, 0.44f) ? main : null,
        "player_shield" => Circle(u, v, 0.5f, 0.3f, 0.1f) || Polygon(u, v, [(0.38f, 0.44f), (0.62f, 0.44f), (0.66f, 0.78f), (0.34f, 0.78f)]) ? detail : Ring(u, v, 0.5f, 0.52f, 0.38f, 0.46f) ? main : null,
        "freeze" => Segment(u, v, 0.5f, 0.08f, 0.5f, 0.92f, 0.05f) || Segment(u, v, 0.14f, 0.29f, 0.86f, 0.71f, 0.05f) || Segment(u, v, 0.14f, 0.71f, 0.86f, 0.29f, 0.05f) ? main : Circle(u, v, 0.5f, 0.5f, 0.14f) ? detail : null,
        "teleport" => Ring(u, v, 0.5f, 0.5f, 0.1f, 0.17f) || Ring(u, v, 0.5f, 0.5f, 0.26f, 0.33f) ? detail : Ring(u, v, 0.5f, 0.5f, 0.4f, 0.47f) ? main : null,
        "super_pass" => Polygon(u, v, [(0.08f, 0.42f), (0.56f, 0.42f), (0.56f, 0.24f), (0.92f, 0.5f), (0.56f, 0.76f), (0.56f, 0.58f), (0.08f, 0.58f)]) ? main : Circle(u, v, 0.16f, 0.22f, 0.1f) ? detail : null,
        "mine" => Circle(u, v, 0.5f, 0.55f, 0.09f) ? detail : Circle(u, v, 0.5f, 0.55f, 0.3f) ? main : Spikes(u, v) ? dark : null,
        "fury_jump" => Polygon(u, v, [(0.5f, 0.06f), (0.82f, 0.42f), (0.62f, 0.42f), (0.62f, 0.66f), (0.38f, 0.66f), (0.38f, 0.42f), (0.18f, 0.42f)]) ? main : Ring(u, v, 0.5f, 0.95f, 0.3f, 0.38f) && v < 0.9f ? detail : null,
        "charged_tackle" => Chevron(u, v, 0.2f) || Chevron(u, v, 0.48f) ? main : Circle(u, v, 0.86f, 0.5f, 0.08f) ? detail : null,
        "stadium" => Stadium(u, v, main, detail, dark),
        "character_cards" => Cards(u, v, main, detail, figure: true),
        "gear_cards" => Cards(u, v, main, detail, figure: false),
        "search" => Search(u, v, main, detail, dark),
        "padlock" => Padlock(u, v, main, detail, dark),
        "ball" => Ball(u, v, main, detail),
        "disc" => Circle(u, v, 0.5f, 0.5f, 0.48f) ? main : null,
        _ => null,
    };

    /// <summary>
    /// A stadium seen from above and in front: an oval of stands with rows, a pitch with its lines inside, and a
    /// floodlight on each side, so it reads as a ground and not as a plain ring.
    /// </summary>
    private static Rgb? Stadium(float u, float v, Rgb stands, Rgb pitch, Rgb dark)
    {
        if (Rect(u, v, 0.04f, 0.04f, 0.22f, 0.14f) || Rect(u, v, 0.78f, 0.04f, 0.96f, 0.14f))
        {
            return White;
        }

        if (Rect(u, v, 0.115f, 0.14f, 0.145f, 0.42f) || Rect(u, v, 0.855f, 0.14f, 0.885f, 0.42f))
        {
            return dark;
        }

        if (Rect(u, v, 0.22f, 0.42f, 0.78f, 0.78f))
        {
            var line = !Rect(u, v, 0.24f, 0.44f, 0.76f, 0.76f) || MathF.Abs(u - 0.5f) <= 0.012f || Ring(u, v, 0.5f, 0.6f, 0.07f, 0.09f);
            return line ? White : pitch;
        }

        if (!Ellipse(u, v, 0.5f, 0.6f, 0.48f, 0.38f))
        {
            return null;
        }

        // Rows of seats: darker bands between the pitch and the rim.
        var row = Ellipse(u, v, 0.5f, 0.6f, 0.44f, 0.34f) && !Ellipse(u, v, 0.5f, 0.6f, 0.41f, 0.31f)
            || Ellipse(u, v, 0.5f, 0.6f, 0.37f, 0.27f) && !Ellipse(u, v, 0.5f, 0.6f, 0.34f, 0.24f);
        var rim = !Ellipse(u, v, 0.5f, 0.6f, 0.46f, 0.36f);
        return rim || row ? dark : stands;
    }

    /// <summary>Two cards, one behind the other, the front one framed in the accent with a figure or a shirt on it.</summary>
    private static Rgb? Cards(float u, float v, Rgb main, Rgb detail, bool figure)
    {
        if (Rect(u, v, 0.12f, 0.14f, 0.7f, 0.94f))
        {
            if (!Rect(u, v, 0.16f, 0.18f, 0.66f, 0.9f))
            {
                return detail;
            }

            // The sign stands in a square on the card's face.
            var (pu, pv) = ((u - 0.16f) / 0.5f, (v - 0.29f) / 0.5f);
            var sign = figure ? Figure(pu, pv, detail) : Shirt(pu, pv, detail, main);
            return sign ?? main;
        }

        return Rect(u, v, 0.32f, 0.04f, 0.9f, 0.84f) ? (Rect(u, v, 0.36f, 0.08f, 0.86f, 0.8f) ? Scale(main, 0.65f) : detail) : null;
    }

    /// <summary>
    /// A magnifying glass held over a player: a rim in the main colour round a glass in the accent with a player's
    /// bust seen through it, and a dark handle going down to the right; the search for an opponent.
    /// </summary>
    private static Rgb? Search(float u, float v, Rgb main, Rgb detail, Rgb dark)
    {
        if (Segment(u, v, 0.62f, 0.62f, 0.9f, 0.9f, 0.07f) && !Circle(u, v, 0.42f, 0.42f, 0.3f))
        {
            return dark;
        }

        if (Ring(u, v, 0.42f, 0.42f, 0.26f, 0.34f))
        {
            return main;
        }

        if (!Circle(u, v, 0.42f, 0.42f, 0.26f))
        {
            return null;
        }

        // The bust fills the lower part of the glass, so the glass's edge cuts its shoulders off.
        var (pu, pv) = ((u - 0.17f) / 0.5f, (v - 0.2f) / 0.5f);
        return Figure(pu, pv, Scale(main, 0.7f)) ?? detail;
    }

    /// <summary>A football: a disc in the main colour with a pentagon patch in the middle and five around its rim in the accent.</summary>
    private static Rgb? Ball(float u, float v, Rgb main, Rgb detail)
    {
        if (!Circle(u, v, 0.5f, 0.5f, 0.44f))
        {
            return null;
        }

        if (!Circle(u, v, 0.5f, 0.5f, 0.41f) || Polygon(u, v, BallPatch))
        {
            return detail;
        }

        for (var i = 0; i < 5; i++)
        {
            var angle = (MathF.Tau * i / 5f) - (MathF.PI / 2f) + (MathF.PI / 5f);
            if (Circle(u, v, 0.5f + (0.4f * MathF.Cos(angle)), 0.5f + (0.4f * MathF.Sin(angle)), 0.1f))
            {
                return detail;
            }
        }

        return main;
    }

    /// <summary>A padlock: a shackle in the accent over a body in the main colour with a dark keyhole.</summary>
    private static Rgb? Padlock(float u, float v, Rgb main, Rgb detail, Rgb dark)
    {
        if (Rect(u, v, 0.2f, 0.44f, 0.8f, 0.92f))
        {
            var keyhole = Circle(u, v, 0.5f, 0.62f, 0.07f) || Polygon(u, v, [(0.47f, 0.64f), (0.53f, 0.64f), (0.56f, 0.8f), (0.44f, 0.8f)]);
            return keyhole ? dark : Rect(u, v, 0.2f, 0.86f, 0.8f, 0.92f) ? Scale(main, 0.75f) : main;
        }

        return Ring(u, v, 0.5f, 0.42f, 0.16f, 0.25f) && v <= 0.46f ? detail : null;
    }

    /// <summary>A player's bust: a head over rounded shoulders.</summary>
    private static Rgb? Figure(float u, float v, Rgb colour) =>
        Circle(u, v, 0.5f, 0.3f, 0.17f) || (Circle(u, v, 0.5f, 0.98f, 0.42f) && v <= 0.96f) ? colour : null;

    private static bool Ellipse(float u, float v, float cx, float cy, float rx, float ry) =>
        (((u - cx) / rx) * ((u - cx) / rx)) + (((v - cy) / ry) * ((v - cy) / ry)) <= 1f;

    private static Rgb? Cup(float u, float v, Rgb main, Rgb dark)
    {
        if (Rect(u, v, 0.3f, 0.84f, 0.7f, 0.94f) || Rect(u, v, 0.44f, 0.6f, 0.56f, 0.86f))
        {
            return dark;
        }

        var bowl = v >= 0.1f && v <= 0.62f && MathF.Abs(u - 0.5f) <= 0.3f * (1f - MathF.Pow((v - 0.1f) / 0.52f, 3f));
        return bowl ? main : Ring(u, v, 0.2f, 0.3f, 0.08f, 0.13f) || Ring(u, v, 0.8f, 0.3f, 0.08f, 0.13f) ? main : null;
    }

    /// <summary>A chest; a lid or a body alone fills the whole picture, as the two halves show one above the other.</summary>
    private static Rgb? Chest(float u, float v, Rgb main, Rgb detail, bool top, bool bottom)
    {
        u = top && bottom ? u : 0.1f + (u * 0.8f);
        v = top && bottom ? v : top ? 0.18f + (v * 0.28f) : 0.46f + (v * 0.42f);
        var lid = top && Rect(u, v, 0.1f, 0.18f, 0.9f, 0.46f);
        var body = bottom && Rect(u, v, 0.1f, 0.46f, 0.9f, 0.88f);
        if (!lid && !body)
        {
            return null;
        }

        if (Rect(u, v, 0.42f, bottom ? 0.4f : 0.36f, 0.58f, 0.58f) && (body || lid))
        {
            return detail;
        }

        var band = Rect(u, v, 0.1f, 0.42f, 0.9f, 0.5f) || Rect(u, v, 0.2f, 0.18f, 0.26f, 0.88f) || Rect(u, v, 0.74f, 0.18f, 0.9f, 0.88f) && u < 0.8f;
        var edge = u < 0.13f || u > 0.87f || (lid && v < 0.21f) || (body && v > 0.85f);
        return band ? detail : edge ? Scale(main, 0.6f) : main;
    }

    private static Rgb? Shirt(float u, float v, Rgb main, Rgb detail)
    {
        var body = Rect(u, v, 0.28f, 0.2f, 0.72f, 0.9f);
        var sleeves = Polygon(u, v, [(0.28f, 0.2f), (0.06f, 0.36f), (0.16f, 0.5f), (0.28f, 0.42f)]) || Polygon(u, v, [(0.72f, 0.2f), (0.94f, 0.36f), (0.84f, 0.5f), (0.72f, 0.42f)]);
        if (Circle(u, v, 0.5f, 0.16f, 0.1f))
        {
            return null;
        }

        return Circle(u, v, 0.5f, 0.16f, 0.14f) && (body || sleeves) ? detail : Rect(u, v, 0.28f, 0.52f, 0.72f, 0.6f) ? detail : body || sleeves ? main : null;
    }

    private static Rgb? Shorts(float u, float v, Rgb main, Rgb detail)
    {
        if (Rect(u, v, 0.16f, 0.16f, 0.84f, 0.28f))
        {
            return detail;
        }

        var legs = Polygon(u, v, [(0.16f, 0.28f), (0.84f, 0.28f), (0.9f, 0.84f), (0.56f, 0.84f), (0.5f, 0.5f), (0.44f, 0.84f), (0.1f, 0.84f)]);
        return legs ? main : null;
    }

    private static Rgb? Socks(float u, float v, Rgb main, Rgb detail)
    {
        if (Rect(u, v, 0.34f, 0.08f, 0.66f, 0.22f) || Rect(u, v, 0.34f, 0.32f, 0.66f, 0.38f))
        {
            return detail;
        }

        return Rect(u, v, 0.34f, 0.08f, 0.66f, 0.7f) || Polygon(u, v, [(0.34f, 0.6f), (0.66f, 0.6f), (0.86f, 0.78f), (0.86f, 0.92f), (0.34f, 0.92f)]) ? main : null;
    }

    private static Rgb? Sneakers(float u, float v, Rgb main, Rgb detail)
    {
        if (Rect(u, v, 0.06f, 0.72f, 0.94f, 0.84f))
        {
            return White;
        }

        if (Segment(u, v, 0.4f, 0.4f, 0.5f, 0.52f, 0.025f) || Segment(u, v, 0.5f, 0.38f, 0.6f, 0.5f, 0.025f))
        {
            return detail;
        }

        return Polygon(u, v, [(0.08f, 0.72f), (0.08f, 0.3f), (0.34f, 0.3f), (0.44f, 0.46f), (0.86f, 0.56f), (0.94f, 0.72f)]) ? main : null;
    }

    /// <summary>A teardrop standing on its round end at (cx, cy), its tip above.</summary>
    private static bool Flame(float u, float v, float cx, float cy, float radius) =>
        Circle(u, v, cx, cy, radius) || Polygon(u, v, [(cx - (radius * 0.95f), cy - (radius * 0.3f)), (cx + (radius * 0.2f), cy - (radius * 2.2f)), (cx + (radius * 0.95f), cy - (radius * 0.3f))]);

    private static bool Shield(float u, float v, float cx, float half) =>
        Polygon(u, v, [(cx - half, 0.5f - (half * 0.9f)), (cx + half, 0.5f - (half * 0.9f)), (cx + half, 0.5f), (cx, 0.5f + (half * 1.05f)), (cx - half, 0.5f)]);

    private static bool Chevron(float u, float v, float left) =>
        Polygon(u, v, [(left, 0.18f), (left + 0.16f, 0.18f), (left + 0.34f, 0.5f), (left + 0.16f, 0.82f), (left, 0.82f), (left + 0.18f, 0.5f)]);

    private static bool Spikes(float u, float v)
    {
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.Tau / 8f;
            if (Segment(u, v, 0.5f, 0.55f, 0.5f + (0.42f * MathF.Cos(angle)), 0.55f + (0.42f * MathF.Sin(angle)), 0.04f))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Circle(float u, float v, float cx, float cy, float radius) => ((u - cx) * (u - cx)) + ((v - cy) * (v - cy)) <= radius * radius;

    private static bool Ring(float u, float v, float cx, float cy, float inner, float outer) => Circle(u, v, cx, cy, outer) && !Circle(u, v, cx, cy, inner);

    private static bool Rect(float u, float v, float left, float top, float right, float bottom) => u >= left && u <= right && v >= top && v <= bottom;

    private static bool Segment(float u, float v, float x0, float y0, float x1, float y1, float halfWidth)
    {
        var (dx, dy) = (x1 - x0, y1 - y0);
        var t = Math.Clamp((((u - x0) * dx) + ((v - y0) * dy)) / ((dx * dx) + (dy * dy)), 0f, 1f);
        var (px, py) = (x0 + (t * dx) - u, y0 + (t * dy) - v);
        return (px * px) + (py * py) <= halfWidth * halfWidth;
    }

    /// <summary>Whether (u, v) lies inside the polygon (even-odd rule).</summary>
    private static bool Polygon(float u, float v, (float X, float Y)[] points)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var (xi, yi) = points[i];
            var (xj, yj) = points[j];
            if ((yi > v) != (yj > v) && u < ((xj - xi) * (v - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
