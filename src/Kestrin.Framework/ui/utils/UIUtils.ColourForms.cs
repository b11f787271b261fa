/*
 * Adapts the many ways a caller can name a target or a colour to the setters that take a scene
 * object or element and a Color. Transform and widget forms only unwrap to their scene object and
 * pass the colour on as it came; the scene-object form for that colour type then converts it.
 * Child-name forms convert first and search afterwards. Each colour is therefore converted once,
 * and a change to the conversion or to the empty-text rule in a scene-object form also reaches the
 * transform and widget forms that forward to it.
 */
using Framework.Data;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>
/// The remaining target and colour forms of the colour setters: data records, texts, child names, transforms and
/// widgets. Each turns its colour into a colour value (a null or empty text does nothing) and calls the colour-value form.
/// </summary>
public static partial class UIUtils
{
    /// <summary>
    /// Unlike an empty text, a null record is not skipped here: it goes to ToColor, and whatever
    /// that returns is applied.
    /// </summary>
    public static void SetColor(VLWElement? elt, Color3Data? color) => SetColor(elt, ColorHelper.ToColor(color));

    public static void SetColor(VLWElement? elt, Color4Data? color) => SetColor(elt, ColorHelper.ToColor(color));

    public static void SetColor(VLWElement? elt, string childName, Color3Data? color) => SetColor(elt, childName, ColorHelper.ToColor(color));

    public static void SetColor(VLWElement? elt, string childName, Color4Data? color) => SetColor(elt, childName, ColorHelper.ToColor(color));

    public static void SetColor(VLWElement? elt, string childName, string? color)
    {
        // The test comes before both parsing and the child search, so an empty text leaves the
        // child's colour as it was.
        if (!string.IsNullOrEmpty(color))
        {
            SetColor(elt, childName, VLWUtils.ColorFromString(color));
        }
    }

    public static void SetColor(SceneObject? obj, Color3Data? color) => SetColor(obj, ColorHelper.ToColor(color));

    public static void SetColor(SceneObject? obj, Color4Data? color) => SetColor(obj, ColorHelper.ToColor(color));

    public static void SetColor(SceneObject? obj, string? color)
    {
        // Also guards the transform and widget text forms, which forward their text unchecked.
        if (!string.IsNullOrEmpty(color))
        {
            SetColor(obj, VLWUtils.ColorFromString(color));
        }
    }

    /// <summary>The object found by name or slash path of direct children below <paramref name="obj"/>; nothing when there is none.</summary>
    public static void SetColor(SceneObject? obj, string childName, Color color)
    {
        // A null obj short-circuits the whole chain, so a missing parent and a missing child end
        // alike, with nothing coloured and no exception.
        if (obj?.transform.Find(childName) is { } child)
        {
            SetColor(child.sceneObject, color);
        }
    }

    public static void SetColor(SceneObject? obj, string childName, Color3Data? color) => SetColor(obj, childName, ColorHelper.ToColor(color));

    public static void SetColor(SceneObject? obj, string childName, Color4Data? color) => SetColor(obj, childName, ColorHelper.ToColor(color));

    public static void SetColor(SceneObject? obj, string childName, string? color)
    {
        if (!string.IsNullOrEmpty(color))
        {
            // The text becomes a Color here, so this call picks the overload that searches for the
            // child, not this one again.
            SetColor(obj, childName, VLWUtils.ColorFromString(color));
        }
    }

    /// <summary>
    /// A null transform becomes a null SceneObject. The overload is fixed by the static type, so
    /// the call still goes to the scene-object form, which has to accept null.
    /// </summary>
    public static void SetColor(Transform? t, Color color) => SetColor(t?.sceneObject, color);

    public static void SetColor(Transform? t, Color3Data? color) => SetColor(t?.sceneObject, color);

    public static void SetColor(Transform? t, Color4Data? color) => SetColor(t?.sceneObject, color);

    public static void SetColor(Transform? t, string? color) => SetColor(t?.sceneObject, color);

    /// <summary>
    /// Colours whatever the scene-object form finds on the widget's object; the widget itself is
    /// not passed on.
    /// </summary>
    public static void SetColor(Widget? w, Color color) => SetColor(w?.sceneObject, color);

    public static void SetColor(Widget? w, Color3Data? color) => SetColor(w?.sceneObject, color);

    public static void SetColor(Widget? w, Color4Data? color) => SetColor(w?.sceneObject, color);

    public static void SetColor(Widget? w, string? color) => SetColor(w?.sceneObject, color);

    /// <summary>
    /// The text-colour forms mirror the ones above but forward only to SetTextColor, so a change
    /// made to SetColor does not carry over to them.
    /// </summary>
    public static void SetTextColor(VLWElement? elt, Color3Data? color) => SetTextColor(elt, ColorHelper.ToColor(color));

    public static void SetTextColor(VLWElement? elt, Color4Data? color) => SetTextColor(elt, ColorHelper.ToColor(color));

    public static void SetTextColor(SceneObject? obj, Color3Data? color) => SetTextColor(obj, ColorHelper.ToColor(color));

    public static void SetTextColor(SceneObject? obj, Color4Data? color) => SetTextColor(obj, ColorHelper.ToColor(color));

    public static void SetTextColor(SceneObject? obj, string? color)
    {
        // The single empty-text test for scene objects, transforms and widgets: a null or empty
        // text keeps the present text colour.
        if (!string.IsNullOrEmpty(color))
        {
            SetTextColor(obj, VLWUtils.ColorFromString(color));
        }
    }

    public static void SetTextColor(Transform? t, Color color) => SetTextColor(t?.sceneObject, color);

    public static void SetTextColor(Transform? t, Color3Data? color) => SetTextColor(t?.sceneObject, color);

    public static void SetTextColor(Transform? t, Color4Data? color) => SetTextColor(t?.sceneObject, color);

    /// <summary>
    /// The text travels unparsed to the scene-object form, so an empty one is dropped there.
    /// </summary>
    public static void SetTextColor(Transform? t, string? color) => SetTextColor(t?.sceneObject, color);

    public static void SetTextColor(Widget? w, Color color) => SetTextColor(w?.sceneObject, color);

    public static void SetTextColor(Widget? w, Color3Data? color) => SetTextColor(w?.sceneObject, color);

    public static void SetTextColor(Widget? w, Color4Data? color) => SetTextColor(w?.sceneObject, color);

    public static void SetTextColor(Widget? w, string? color) => SetTextColor(w?.sceneObject, color);

    /// <summary>
    /// The opacity is handed on unchanged, with no range check at this step.
    /// </summary>
    public static void SetOpacity(Transform? t, float opacity) => SetOpacity(t?.sceneObject, opacity);
}
