namespace Helm.Screens;

/// <summary>
/// A screen of canvas widgets at fixed places of a 1280 x 720 canvas, built the same way by the headless test and by
/// the window test: a backdrop, a title with an orange colour run, an image with a radial fill, a button held in
/// its pressed tint with a caption, a group faded to half, a sliced frame, and a 3D figure (a red capsule with a
/// yellow marker at its chest) filmed by a UI camera into a texture that a raw image shows, and beside it a blurred
/// copy of the first frame of that texture at half the size.
/// </summary>
public static class CanvasScreen
{
    public static readonly Color Backdrop = new(0.08f, 0.10f, 0.20f);
    public static readonly Color Green = new(0.1f, 0.8f, 0.2f);
    public static readonly Color Pressed = new(0.2f, 0.6f, 0.9f);
    public static readonly Color Kit = new(0.9f, 0.1f, 0.1f);
    public static readonly Color Marker = new(1f, 0.85f, 0.1f);
    public static readonly Color FigureBackground = new(0.75f, 0.8f, 0.9f);
    private const int FigureLayer = 8;

    /// <summary>Builds the screen under a new canvas; gives every text on it.</summary>
    public static List<Text> Build()
    {
        var canvas = new SceneObject("Test Canvas").AddComponent<Canvas>();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        var texts = new List<Text>();

        var backdrop = Element<Image>("Backdrop", canvas, Vector2.Zero, Vector2.Zero);
        backdrop.rectTransform.anchorMin = Vector2.Zero;
        backdrop.rectTransform.anchorMax = Vector2.One;
        backdrop.color = Backdrop;

        var title = Element<Text>("Title", canvas, new Vector2(900f, 60f), new Vector2(100f, -30f));
        title.rectTransform.anchorMin = title.rectTransform.anchorMax = new Vector2(0f, 1f);
        title.rectTransform.pivot = new Vector2(0f, 1f);
        title.text = "<color=orange>Orange run</color> then <b>white</b> text";
        title.fontSize = 40;
        title.alignment = TextAnchor.UpperLeft;
        texts.Add(title);

        var dial = Element<Image>("Dial", canvas, new Vector2(160f, 160f), new Vector2(-400f, 100f));
        dial.color = Green;
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = 2;
        dial.fillAmount = 0.75f;

        var buttonImage = Element<Image>("Play", canvas, new Vector2(240f, 80f), new Vector2(0f, 100f));
        var button = buttonImage.sceneObject.AddComponent<Button>();
        var colours = ColorBlock.defaultColorBlock;
        colours.pressedColor = Pressed;
        button.colors = colours;
        var caption = Element<Text>("Play Caption", buttonImage, new Vector2(220f, 60f));
        caption.text = "PRESSED";
        caption.fontSize = 32;
        caption.fontStyle = FontStyle.Bold;
        caption.alignment = TextAnchor.MiddleCenter;
        caption.color = Color.black;
        texts.Add(caption);
        button.OnPointerDown(new PointerEventData());

        var faded = Element<CanvasGroup>("Faded", canvas, new Vector2(200f, 120f), new Vector2(400f, 100f));
        faded.alpha = 0.5f;
        Element<Image>("Faded Card", faded, new Vector2(200f, 120f));

        var frame = Element<Image>("Frame", canvas, new Vector2(300f, 120f), new Vector2(0f, -150f));
        frame.sprite = FrameSprite();
        frame.type = ImageType.Sliced;

        var note = Element<Text>("Note", canvas, new Vector2(400f, 100f), new Vector2(400f, -150f));
        note.text = "Best fit shrinks this long text until it fits inside its box, whatever the size asked";
        note.resizeTextForBestFit = true;
        note.resizeTextMinSize = 8;
        note.resizeTextMaxSize = 60;
        texts.Add(note);

        var portrait = Element<RawImage>("Figure", canvas, new Vector2(160f, 200f), new Vector2(-400f, -170f));
        var figureTexture = FigureCamera(160, 200);
        portrait.texture = figureTexture;
        var frozen = new Texture2D(160, 200) { name = "Frozen figure" };
        figureTexture.ReadPixelsInto(frozen, new ImageBlur(downsample: 3, iterations: 3));
        var blurred = Element<RawImage>("Blurred Figure", canvas, new Vector2(80f, 100f), new Vector2(-250f, 100f));
        blurred.texture = frozen;
        return texts;
    }

    /// <summary>A figure far above the scene on a layer of its own, facing a camera that draws only that layer into a texture.</summary>
    private static RenderTexture FigureCamera(int width, int height)
    {
        var figure = new SceneObject("Menu Figure");
        figure.transform.position = new Vector3(0f, 99f, 3f);
        figure.transform.rotation = HelmMath.Euler(0f, 180f, 0f);
        StandInFigure.Build(figure, Kit, Marker);
        foreach (var renderer in figure.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.sceneObject.layer = FigureLayer;
        }

        var camera = new SceneObject("UI Figure Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 100f, 0f);
        camera.cullingMask = 1 << FigureLayer;
        camera.backgroundColor = FigureBackground;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 10f;
        camera.targetTexture = new RenderTexture(width, height);
        return camera.targetTexture;
    }

    private static T Element<T>(string name, Component parent, Vector2 size, Vector2 position = default)
        where T : Component
    {
        var owner = new SceneObject(name, parent.transform);
        var rect = owner.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return owner.AddComponent<T>();
    }

    /// <summary>The frame picture of the widget screen, sliced at its 6-pixel border.</summary>
    private static CanvasSprite FrameSprite()
    {
        var sprite = CanvasSprite.Create(TestScreen.FramePicture("frame"));
        sprite.area.SetBorder(6, 6, 6, 6);
        return sprite;
    }
}
