using Framework.VelmWin;
using Helm;

namespace Framework;

/// <summary>
/// Elements whose bound data is refreshed together: any number of refresh requests within a frame give one pass
/// on the next frame, in which each live block runs its script function "RefreshData".
/// </summary>
public sealed class UIElementRefresher : IUIElementRefresher
{
    private readonly List<VLWElement?> allBlocks = new();
    private readonly Action refresh;
    private bool offerBlockIsDirty;

    public UIElementRefresher() => refresh = Refresh;

    public void RegisterBlock(VLWElement element, object? data, bool instantRefresh)
    {
        if (data is not null)
        {
            element.BindData(data);
        }

        if (!allBlocks.Contains(element))
        {
            allBlocks.Add(element);
        }

        if (instantRefresh)
        {
            RefreshBlocks();
        }
    }

    public void RefreshBlocks()
    {
        if (offerBlockIsDirty)
        {
            return;
        }

        offerBlockIsDirty = true;
        ScriptUtils.CallNextFrame(refresh);
    }

    private void Refresh()
    {
        for (var i = allBlocks.Count - 1; i >= 0; i--)
        {
            if (allBlocks[i] is not { IsDestroyed: false } block)
            {
                allBlocks.RemoveAt(i);
                continue;
            }

            block.CallFunction("RefreshData", []);
        }

        offerBlockIsDirty = false;
    }
}

/// <summary>Lookups of panels and draw calls around a widget of the widget kit.</summary>
public static class UIWidgetExtension
{
    public static Widget? FindParentPanel(this Widget widget)
    {
        for (Widget? w = widget; w is not null; w = w.parentWidget)
        {
            if (w.GetComponent<WidgetPanel>() is not null)
            {
                return w;
            }
        }

        return null;
    }

    public static Widget? FindParentDrawCall(this Widget widget)
    {
        for (Widget? w = widget; w is not null; w = w.parentWidget)
        {
            if (w.hasDrawCall)
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>The nearest widget with a draw call, searched breadth first from the widget's parent widget outwards.</summary>
    public static Widget? FindNeighborsDrawCall(this Widget widget)
    {
        if (widget.transform.parent is null)
        {
            return null;
        }

        var visited = new HashSet<Widget> { widget };
        var queue = new Queue<Widget?>();
        queue.Enqueue(widget.parentWidget);
        queue.Enqueue(widget);
        while (queue.Count > 0)
        {
            if (queue.Dequeue() is not { } entry)
            {
                continue;
            }

            visited.Add(entry);
            var transform = entry.transform;
            for (var i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i).sceneObject.GetComponent<Widget>();
                if (child is null || visited.Contains(child))
                {
                    continue;
                }

                if (child.hasDrawCall)
                {
                    return child;
                }

                queue.Enqueue(child);
            }

            if (entry.parentWidget is { } parent && !visited.Contains(parent))
            {
                queue.Enqueue(parent);
            }
        }

        return null;
    }
}
