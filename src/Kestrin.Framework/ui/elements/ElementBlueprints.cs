/*
 * Supplies a code-built blueprint for each default name in BlueprintCacheManager's table, so those
 * names resolve even when no art is present. Register makes sure the render layer is named, then
 * hands each name and its builder to Add, which stores the pair under the fallback folder unless
 * that path is taken. It should run before the first lookup of these names, because GetBlueprint
 * remembers a miss and would not see a later registration until its cache is reset.
 */
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The element blueprints the toolkit ships, built in code under "GUI/Prefabs": flat-coloured stand-ins where
/// no art exists. A blueprint already registered under a name (content of the game's own) is kept.
/// </summary>
public static class ElementBlueprints
{
    /// <summary>The stand-in colour of button and edit-text backgrounds.</summary>
    public static readonly Color PanelGrey = new(0.32f, 0.36f, 0.45f);

    public static void Register()
    {
        // A negative index means the name is not defined yet; a layer that already carries it is
        // left at its own index.
        if (LayerMask.NameToLayer(VLWBlueprint.RenderLayer) < 0)
        {
            LayerMask.SetLayerName(VLWBlueprint.RenderLayerIndex, VLWBlueprint.RenderLayer);
        }

        Add("VelmWin_Area", static o => o.AddComponent<EmptyWidget>());
        Add("VelmWin_Label", static o => o.AddComponent<Label>());
        Add("VelmWin_Image", static o => o.AddComponent<TextureWidget>());
        Add("VelmWin_Sprite", static o => o.AddComponent<Sprite>());
        Add("VelmWin_Button", static o =>
        {
            o.AddComponent<Sprite>().color = PanelGrey;
            o.AddComponent<WidgetButton>();
            o.AddComponent<BoxCollider>();
            // The caption is a child with depth 1, so that it draws over the background sprite on
            // the root, whose depth is left at its default.
            new SceneObject("VelmWin_Label", o.transform).AddComponent<Label>().depth = 1;
        });
        Add("VelmWin_EditText", static o =>
        {
            o.AddComponent<Sprite>().color = PanelGrey;
            o.AddComponent<BoxCollider>();
            var input = o.AddComponent<TextInput>();
            var label = new SceneObject("VLWEdit_Label", o.transform).AddComponent<Label>();
            label.depth = 1;
            // The input component works on the label it is given here, so the child has to exist
            // before this assignment.
            input.label = label;
        });
        Add("VelmWin_ScrollArea", static o =>
        {
            o.AddComponent<EmptyWidget>();
            o.AddComponent<WidgetPanel>().clipping = PanelClipping.SoftClip;
            o.AddComponent<ScrollView>();
            o.AddComponent<BoxCollider>();
        });
        // Three layers share the bar's area: background on the root, the half-transparent middle
        // at depth 1 and the foreground at depth 2. Both children are anchored to the root with
        // zero offsets, so they follow its size.
        Add("VelmWin_ProgressBar", static o =>
        {
            var background = o.AddComponent<Sprite>();
            background.color = new Color(0.45f, 0.45f, 0.45f);
            var foreground = new SceneObject("Foreground", o.transform).AddComponent<Sprite>();
            foreground.type = SpriteType.Filled;
            foreground.depth = 2;
            foreground.SetAnchor(o.transform, 0, 0, 0, 0);
            var middle = new SceneObject("Middle", o.transform).AddComponent<Sprite>();
            middle.type = SpriteType.Filled;
            middle.depth = 1;
            middle.color = new Color(1f, 1f, 1f, 0.5f);
            middle.SetAnchor(o.transform, 0, 0, 0, 0);
            var bar = o.AddComponent<ProgressBar>();
            bar.backgroundWidget = background;
            bar.foregroundWidget = foreground;
            bar.middleWidget = middle;
        });
        Add("VelmWin_ScrollBar", static o =>
        {
            var background = o.AddComponent<Sprite>();
            background.color = new Color(0.25f, 0.25f, 0.3f, 0.6f);
            var thumb = new SceneObject("Foreground", o.transform).AddComponent<Sprite>();
            thumb.depth = 1;
            thumb.color = new Color(0.85f, 0.85f, 0.9f);
            // The bar comes last because it is wired to sprites that must already exist; unlike
            // the progress bar's layers, the thumb is given no anchors here.
            var bar = o.AddComponent<ScrollBar>();
            bar.backgroundWidget = background;
            bar.foregroundWidget = thumb;
        });
        Add("VelmWin_Toggle", static o =>
        {
            o.AddComponent<Sprite>().color = PanelGrey;
            o.AddComponent<BoxCollider>();
            var check = new SceneObject("Checkmark", o.transform).AddComponent<Sprite>();
            check.depth = 1;
            check.color = new Color(0.3f, 0.8f, 0.35f);
            o.AddComponent<Toggle>().activeSprite = check;
        });
        Add("VelmWin_Blueprint", static o => o.AddComponent<TextureWidget>());
    }

    private static void Add(string name, Action<SceneObject> build)
    {
        // The path is built from the same constant that GetBlueprint falls back to, so
        // "VelmWin_Toggle" is stored as "GUI/Prefabs/VelmWin_Toggle" and found there. The check
        // also lets Register run again without replacing what is already registered.
        var path = BlueprintCacheManager.FallbackFolder + "/" + name;
        if (!Blueprints.Exists(path))
        {
            Blueprints.Register(path, build);
        }
    }
}
