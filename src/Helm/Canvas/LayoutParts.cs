using System.Runtime.CompilerServices;

namespace Helm;

/// <summary>
/// The components of one canvas object that the layout pass runs (its size fitters, then its layout groups and
/// graphics in component order), kept with the object's component version they were picked at. An object's
/// components rarely change, so the pass sorts them again only when one was added or removed; an unchanged object
/// costs no type test.
/// </summary>
internal sealed class LayoutParts
{
    private int keptVersion = -1;
    private Behaviour[] parts = [];
    private bool[] isGroup = [];
    private int fitterCount;
    private int count;

    /// <summary>
    /// Fits the object's size to its content, places its children and makes its graphics' quads in the rectangle
    /// <paramref name="rect"/> has after its fitters ran.
    /// </summary>
    public void Run(SceneObject owner, RectTransform rect)
    {
        if (owner.componentVersion != keptVersion)
        {
            Sort(owner.components);
            keptVersion = owner.componentVersion;
        }

        for (var i = 0; i < fitterCount; i++)
        {
            if (parts[i].isActiveAndEnabled)
            {
                Unsafe.As<ContentSizeFitter>(parts[i]).Apply();
            }
        }

        for (var i = fitterCount; i < count; i++)
        {
            var part = parts[i];
            if (!part.isActiveAndEnabled)
            {
                continue;
            }

            if (isGroup[i])
            {
                Unsafe.As<LayoutGroup>(part).Apply();
            }
            else
            {
                Unsafe.As<Graphic>(part).Rebuild(rect.laidOut);
            }
        }
    }

    private void Sort(ComponentList components)
    {
        var wanted = 0;
        foreach (var component in components)
        {
            wanted += component is ContentSizeFitter or LayoutGroup or Graphic ? 1 : 0;
        }

        if (parts.Length < wanted)
        {
            parts = new Behaviour[wanted];
            isGroup = new bool[wanted];
        }

        count = 0;
        foreach (var component in components)
        {
            if (component is ContentSizeFitter fitter)
            {
                isGroup[count] = false;
                parts[count++] = fitter;
            }
        }

        fitterCount = count;
        foreach (var component in components)
        {
            switch (component)
            {
                case LayoutGroup group:
                    isGroup[count] = true;
                    parts[count++] = group;
                    break;
                case Graphic graphic:
                    isGroup[count] = false;
                    parts[count++] = graphic;
                    break;
            }
        }

        Array.Clear(parts, count, parts.Length - count);
    }
}
