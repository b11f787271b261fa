using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>The margins of elements inside their parents.</summary>
/// <remarks>Each setter writes the element's layout record and marks the element for a layout update.</remarks>
public static partial class UIUtils
{
    public static void SetLeftMargin(VLWElement elt, float val)
    {
        elt.LeftMargin = val;
        Relayout(elt);
    }

    // A scene object's margins are those of the window element it stands for; any other object has none to set.
    public static void SetLeftMargin(SceneObject obj, float val) => SetElementMargin(obj, val, SetLeftMargin);

    public static void SetRightMargin(VLWElement elt, float val)
    {
        elt.RightMargin = val;
        Relayout(elt);
    }

    public static void SetRightMargin(SceneObject obj, float val) => SetElementMargin(obj, val, SetRightMargin);

    public static void SetTopMargin(VLWElement elt, float val)
    {
        elt.TopMargin = val;
        Relayout(elt);
    }

    public static void SetTopMargin(SceneObject obj, float val) => SetElementMargin(obj, val, SetTopMargin);

    public static void SetBottomMargin(VLWElement elt, float val)
    {
        elt.BottomMargin = val;
        Relayout(elt);
    }

    public static void SetBottomMargin(SceneObject obj, float val) => SetElementMargin(obj, val, SetBottomMargin);

    private static void SetElementMargin(SceneObject obj, float val, Action<VLWElement, float> set)
    {
        if (GetVLWElement(obj) is { } elt)
        {
            set(elt, val);
        }
    }
}
