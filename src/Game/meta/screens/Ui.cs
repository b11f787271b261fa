using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// Builds the game's canvas elements in code, on a canvas of 1280 x 720 units. No art exists, so panels are flat
/// colours of one palette with readable text; every element is placed by its centre relative to its parent's
/// centre unless anchors are given.
/// </summary>
internal static class Ui
{
    public static readonly Color Backdrop = new(0.07f, 0.11f, 0.22f);
    public static readonly Color PanelColor = new(0.13f, 0.19f, 0.34f);
    public static readonly Color Tile = new(0.20f, 0.28f, 0.48f);
    public static readonly Color Accent = new(1f, 0.62f, 0.1f);
    public static readonly Color Play = new(0.15f, 0.75f, 0.3f);
    public static readonly Color Team1 = new(0.02f, 0.29f, 1f);
    public static readonly Color Team2 = new(0.67f, 0.03f, 0f);

    /// <summary>The team colours lightened for texts: the kits' own blue and red are too dark to read on the navy panels.</summary>
    public static readonly Color Team1Text = new(0.45f, 0.62f, 1f);
    public static readonly Color Team2Text = new(1f, 0.45f, 0.4f);
    public static readonly Color Locked = new(0.3f, 0.3f, 0.33f);
    public static readonly Color BarBack = new(0.05f, 0.07f, 0.12f);
    public static readonly Color Gold = new(1f, 0.84f, 0.2f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.7f);

    /// <summary>The pictures of the currencies, drawn by the content build.</summary>
    public const string CoinIcon = "Icons/coin";
    public const string CupIcon = "Icons/cup";

    /// <summary>The cup in white, for the orange ground of a reached trophy-road section.</summary>
    public const string CupReachedIcon = "Icons/cup_reached";
    public const string TokenIcon = "Icons/token";
    public const string CharacterCardsIcon = "Icons/character_cards";
    public const string GearCardsIcon = "Icons/gear_cards";

    /// <summary>The kick points that fill the kick chest: a football.</summary>
    public const string KickPointsIcon = "Icons/kick_points";

    /// <summary>A locked character: a padlock.</summary>
    public const string PadlockIcon = "Icons/padlock";

    /// <summary>The search for an opponent: a magnifying glass over a player.</summary>
    public const string SearchIcon = "Icons/search";

    /// <summary>An empty element of that size at that offset from its parent's centre.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var owner = new SceneObject(name, parent);
        var rect = owner.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    /// <summary>An element covering its whole parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rect = Rect(name, parent, Vector2.Zero, Vector2.Zero);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        return rect;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(name, parent, position, size).sceneObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A flat panel over its whole parent.</summary>
    public static Image Cover(string name, Transform parent, Color color)
    {
        var image = Stretch(name, parent).sceneObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string text, int fontSize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(name, parent, position, size).sceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Color.white;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A flat button with a caption; <paramref name="onClick"/> is its first listener when given.</summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, Color color, string caption, int fontSize = 26, Action? onClick = null)
    {
        var image = Panel(name, parent, position, size, color);
        var button = image.sceneObject.AddComponent<Button>();
        if (caption.Length > 0)
        {
            Label("Caption", image.transform, Vector2.Zero, size, caption, fontSize, Color.white);
        }

        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A horizontal bar: a dark back and a fill from the left; gives the fill.</summary>
    public static Image Bar(string name, Transform parent, Vector2 position, Vector2 size, Color fill)
    {
        var back = Panel(name, parent, position, size, BarBack);
        var bar = Cover("Fill", back.transform, fill);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        return bar;
    }

    /// <summary>Writes a text when there is one; none reads as empty.</summary>
    public static void SetText(Text? text, string? value)
    {
        if (text is not null)
        {
            text.text = value ?? string.Empty;
        }
    }

    public static CanvasGroup Group(SceneObject owner) => owner.GetComponent<CanvasGroup>() ?? owner.AddComponent<CanvasGroup>();

    /// <summary>An image showing the picture at a resource path, or <paramref name="fallback"/> flat where there is none.</summary>
    public static Image Icon(string name, Transform parent, Vector2 position, Vector2 size, string path, Color fallback)
    {
        var icon = Panel(name, parent, position, size, fallback);
        icon.raycastTarget = false;
        ShowSprite(icon, path);
        return icon;
    }

    /// <summary>Puts the picture at a resource path on the image, untinted; without one the image keeps its flat colour.</summary>
    public static void ShowSprite(Image image, string? path)
    {
        image.sprite = Sprite(path);
        if (image.sprite is not null)
        {
            image.color = Color.white;
        }
    }

    /// <summary>The sprite at a resource path, or none (the image then shows its flat stand-in colour).</summary>
    public static CanvasSprite? Sprite(string? path) =>
        string.IsNullOrEmpty(path) ? null : Resources.Load<CanvasSprite>(path);

    public static void DestroyChildren(Transform parent)
    {
        for (var i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).sceneObject;
            child.transform.SetParent(null);
            HelmObject.Destroy(child);
        }
    }

    /// <summary>Plays a sound of the game at the main camera, one instance at a time unless <paramref name="multiple"/>.</summary>
    public static void Sound(string id, bool multiple = false, float delay = 0f) =>
        Framework.Sound.SoundManager.Instance.Play(id, multiple, Framework.Sound.SoundManager.MainCameraFollower, delay);

    public static void Show(Component? component, bool shown) => component?.sceneObject.SetActive(shown);

    /// <summary>
    /// Lays a hidden panel out once, shown for that layout and hidden again, when what holds it is shown: its
    /// rectangles and texts are then made, so showing it later (in the middle of a match) makes nothing.
    /// </summary>
    public static void LayOutHidden(SceneObject? panel)
    {
        if (panel is null || panel.activeSelf || panel.transform.parent is not { sceneObject.activeInHierarchy: true } || panel.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        panel.SetActive(true);
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        panel.SetActive(false);
    }
}
