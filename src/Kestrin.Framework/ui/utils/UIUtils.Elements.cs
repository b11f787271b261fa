using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>Elements made in containers from windows, cloned, emptied, found by name or path, and named.</summary>
public static partial class UIUtils
{
    /// <summary>
    /// The element of a registered window made inside the container; an element of that id already in it (at any
    /// depth) is answered instead. It is initialised once its container is, and activated when the container was.
    /// Any failure is logged and gives none.
    /// </summary>
    public static VLWElement? CreateElement(string windowID, VLWElement? containerElt, bool clearContainer, bool allowResize)
    {
        if (containerElt is not VLWContainer container)
        {
            return null;
        }

        try
        {
            if (container.FindChild(windowID, true) is { } existing)
            {
                return existing;
            }

            if (clearContainer)
            {
                ClearContainer(container);
            }

            var element = PoolContextManager.CurrentContextManager is { IsActive: true } pools
                ? TakePooled(pools, windowID, container, allowResize)
                : VLWFactory.Resolve(windowID, container, allowResize, true);
            element.Id = windowID;
            PassDragsToScroller(container, element);
            element.OnInit(false);
            UIProcess.Instance?.OnContainerElementAdded(container);
            if (container.HasCalledOnInit)
            {
                element.CallEvent("OnActivated", element.RootWindow);
            }

            return element;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    public static VLWElement? CreateElement(VLWElement? containerElt, string windowID) => CreateElement(windowID, containerElt, false, false);

    /// <summary>With an index of 0 or more the element's id takes it as a suffix (Card and 3 give Card3); then the datum is bound.</summary>
    public static VLWElement? CreateElement(VLWElement? containerElt, string windowID, object? bindedData, int index)
    {
        var element = CreateElement(windowID, containerElt, false, false);
        if (element is null)
        {
            return null;
        }

        if (index >= 0)
        {
            element.Id += index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        element.BindData(bindedData);
        return element;
    }

    /// <summary>A new window under the dynamic UI root, built from the registered window's model.</summary>
    public static VLWContainer? CreateDynamicElement(string referenceWindow) => VLWWindowManager.Instance?.CreateDynamicWindow(referenceWindow);

    // An element of the window's pool, or one built for the pool when it has none free, shown inside the container.
    private static VLWElement TakePooled(PoolContextManager pools, string windowID, VLWContainer container, bool allowResize)
    {
        var element = pools.GetObject<VLWElement>(windowID);
        if (element is null)
        {
            pools.AddObject(windowID, VLWFactory.Resolve(windowID, null, allowResize, false));
            element = pools.GetObject<VLWElement>(windowID)!;
        }

        element.Visible = true;
        container.AddChild(element);
        return element;
    }

    // An element with a box collider made inside a scroll list drags the list instead of stopping the drag.
    private static void PassDragsToScroller(VLWContainer container, VLWElement element)
    {
        if (!VLWUtils.IsInScroller(container, out var scroller) || element.UISceneObject?.GetComponent<BoxCollider>() is null)
        {
            return;
        }

        if (scroller is VLWScrollArea area)
        {
            area.UpdateScrollViewContentForElement(element);
        }
        else if (scroller!.GetType() == typeof(VLWScrollContent))
        {
            ((VLWScrollContent)scroller).SetColliderOnItem(element);
        }
    }

    /// <summary>A new element tree from the element's model, updated and without a parent; none for an element without a model.</summary>
    public static VLWElement? CloneElement(VLWElement element)
    {
        if (element.Model is not { } model)
        {
            return null;
        }

        var copy = VLWFactory.Create(model);
        copy.Update();
        return copy;
    }

    /// <summary>
    /// A new element of the model, initialised, added to the container and updated, and activated when the container
    /// already was; none when <paramref name="parent"/> is not a container.
    /// </summary>
    public static VLWElement? DuplicateElementModel(VLWElementModel model, VLWElement? parent)
    {
        if (parent is not VLWContainer container)
        {
            return null;
        }

        var element = VLWFactory.Create(model);
        element.OnInit(false);
        container.AddChild(element);
        element.Update();
        if (container.HasCalledOnInit)
        {
            element.CallEvent("OnActivated", element.RootWindow);
        }

        return element;
    }

    /// <summary>As <see cref="DuplicateElementModel(VLWElementModel, VLWElement?)"/>, the new element taking the id <paramref name="name"/>.</summary>
    public static VLWElement? DuplicateElementModel(VLWElementModel model, string name, VLWElement? parent)
    {
        var element = DuplicateElementModel(model, parent);
        if (element is not null)
        {
            element.Id = name;
        }

        return element;
    }

    /// <summary>As <see cref="DuplicateElementModel(VLWElementModel, VLWElement?)"/>, the datum then bound to the new element.</summary>
    public static VLWElement? DuplicateElementModel(VLWElementModel model, VLWElement? parent, object? bindedData)
    {
        var element = DuplicateElementModel(model, parent);
        element?.BindData(bindedData);
        return element;
    }

    /// <summary>Destroys the container's elements, then every other object under its scene object but a scroll content's.</summary>
    public static void ClearContainer(VLWElement? containerElt)
    {
        if (containerElt is not VLWContainer container)
        {
            return;
        }

        container.DestroyChildren();
        if (container.IsDestroyed || container.UISceneObject is not { } obj)
        {
            return;
        }

        var transform = obj.transform;
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).sceneObject;
            if (child.name != "ScrollContent")
            {
                HelmObject.Destroy(child);
            }
        }
    }

    /// <summary>
    /// The element of that name below the sender, cached on the sender once found: later calls answer the cached
    /// element without searching; a name not found is searched again each time.
    /// </summary>
    public static VLWElement? FindChild(VLWElement sender, string childName)
    {
        if (!sender.Has(childName) && sender.FindChild(childName, true) is { } found)
        {
            sender.Set(childName, found);
        }

        return sender.Get(childName) as VLWElement;
    }

    public static VLWElement? FindChildByPath(VLWElement? sender, string path) => FindChildByPath(sender, path.Split('/'));

    /// <summary>Each part searched at any depth below the element found for the part before it; none as soon as a part is not found.</summary>
    public static VLWElement? FindChildByPath(VLWElement? sender, IReadOnlyList<string> pathParts)
    {
        var current = sender;
        for (var i = 0; current is not null && i < pathParts.Count; i++)
        {
            current = current.FindChild(pathParts[i], true);
        }

        return current;
    }

    /// <summary>The element on the way up from <paramref name="elt"/> (itself included) whose parent has the id: the named ancestor's child that holds it.</summary>
    public static VLWElement? GetParent(VLWElement? elt, string parentID)
    {
        for (var current = elt; current is not null; current = current.Parent)
        {
            if (current.Parent?.Id == parentID)
            {
                return current;
            }
        }

        return null;
    }

    public static void SetName(VLWElement elt, string newName) => elt.Id = newName;

    /// <summary>The id the tween library finds and kills the tween by: the text, formatted with the arguments when there are any.</summary>
    public static void SetDebugId(Tween tween, string text, params object?[]? args) =>
        tween.SetId(args is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args) : text);
}
