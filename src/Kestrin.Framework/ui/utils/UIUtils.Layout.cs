using Framework.VelmWin;

namespace Framework.UI;

/// <summary>Element operations element scripts and game code call by name: layout and sizes.</summary>
public static partial class UIUtils
{
    /// <summary>Renumbers the depths of the element and, for a container, of every descendant in child order.</summary>
    public static void RecalculateDepthRec(VLWElement element)
    {
        element.RecalculateDepth();
        if (element is VLWContainer container)
        {
            for (var i = 0; i < container.ChildrenCount; i++)
            {
                RecalculateDepthRec(container.Children[i]);
            }
        }
    }
}
