/*
 * Scale and rotation setters come in overloads that narrow down to a few writers. Element calls
 * end in the vector form of SetScale or in SetRotationXYZ, which store the values on the element
 * and then copy them to its scene object if it has one. Scene object and widget calls forward to
 * the transform overloads, which keep no record on any element.
 */
using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>The scale and rotation of elements, scene objects, transforms and widgets.</summary>
/// <remarks>
/// An element form writes the element's layout record and its scene object alike without marking the element for a
/// layout update; the other forms change only the engine transform.
/// </remarks>
public static partial class UIUtils
{
    public static void SetScale(VLWElement elt, float val) => SetScale(elt, new Vector3(val));

    public static void SetScale(VLWElement elt, float x, float y, float z) => SetScale(elt, new Vector3(x, y, z));

    /// <summary>
    /// Only x and y are stored on the element; z reaches the transform alone, so without a scene
    /// object the z given here is dropped.
    /// </summary>
    public static void SetScale(VLWElement elt, Vector3 val)
    {
        elt.XScale = val.X;
        elt.YScale = val.Y;
        if (elt.UISceneObject is { } obj)
        {
            obj.transform.localScale = val;
        }
    }

    public static void SetScale(SceneObject obj, float val) => SetScale(obj.transform, val);

    public static void SetScale(Widget widget, float val) => SetScale(widget.transform, val);

    public static void SetScale(Transform transform, float val) => transform.localScale = new Vector3(val);

    /// <summary>
    /// Clears the x and y angles too: from (10, 20, 30), a value of 45 gives (0, 0, 45), where
    /// SetRotationZ gives (10, 20, 45).
    /// </summary>
    public static void SetRotation(VLWElement elt, float val) => SetRotationXYZ(elt, 0f, 0f, val);

    public static void SetRotation(SceneObject obj, float val) => SetRotation(obj.transform, val);

    public static void SetRotation(Transform transform, float val) => transform.localEulerAngles = new Vector3(0f, 0f, val);

    /// <summary>
    /// The y and z angles come from the element's own fields, not its transform, so angles set
    /// directly on the transform are overwritten by the stored ones.
    /// </summary>
    public static void SetRotationX(VLWElement elt, float val) => SetRotationXYZ(elt, val, elt.YRotation, elt.ZRotation);

    /// <summary>The x angle; the transform keeps its current y and z angles.</summary>
    public static void SetRotationX(Transform transform, float val) => transform.localEulerAngles = transform.localEulerAngles with { X = val };

    public static void SetRotationX(SceneObject obj, float val) => SetRotationX(obj.transform, val);

    public static void SetRotationY(VLWElement elt, float val) => SetRotationXYZ(elt, elt.XRotation, val, elt.ZRotation);

    public static void SetRotationY(Transform transform, float val) => transform.localEulerAngles = transform.localEulerAngles with { Y = val };

    public static void SetRotationY(SceneObject obj, float val) => SetRotationY(obj.transform, val);

    public static void SetRotationZ(VLWElement elt, float val) => SetRotationXYZ(elt, elt.XRotation, elt.YRotation, val);

    /// <summary>
    /// Reads the current angles back and replaces z, so an x or y tilt survives, unlike in
    /// SetRotation.
    /// </summary>
    public static void SetRotationZ(Transform transform, float val) => transform.localEulerAngles = transform.localEulerAngles with { Z = val };

    public static void SetRotationZ(SceneObject obj, float val) => SetRotationZ(obj.transform, val);

    public static void SetRotationXYZ(VLWElement elt, float x, float y, float z)
    {
        elt.XRotation = x;
        elt.YRotation = y;
        elt.ZRotation = z;
        if (elt.UISceneObject is { } obj)
        {
            obj.transform.localEulerAngles = new Vector3(x, y, z);
        }
    }

    public static void SetRotationXYZ(SceneObject obj, float x, float y, float z) => SetRotationXYZ(obj.transform, x, y, z);

    public static void SetRotationXYZ(Transform transform, float x, float y, float z) => transform.localEulerAngles = new Vector3(x, y, z);
}
