using System.Runtime.InteropServices;
using System.Text;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// An element with ordered children; every window root is one, and so is every kind that can hold others. It
/// builds its children from its model through the factory, keeps their scene objects under its own, forwards
/// the update pass, initialisation, events, data, assets and interaction down its subtree (reading the child
/// count afresh at each step, so children added or removed on the way are taken into account), and destroys
/// its subtree with itself.
/// </summary>
public class VLWContainer : VLWElement
{
    // The links of the chain a destroy asks for ahead: three for a child, three more for each of its last children
    // (deeper ones cost more calls than their fetches save); and the bytes of a list's count and array reference.
    private const int ChildStages = 3;
    private const int DestroyFetchStages = 2 * ChildStages;
    private const int FetchedChildren = 8;
    private const int ListBytes = 32;

    // Shared by every container without children (most elements are leaves); the first child brings a list of its own.
    private static readonly List<VLWElement> NoChildren = [];

    private List<VLWElement> _children = NoChildren;

    // The model of the window being copied on this thread (see WindowInfo.GetCopy). The container built from it is
    // the copy's root: it is its own root window before its children are built, so each child takes the root as it
    // joins, while the objects are fresh, and no walk over the finished window has to set it.
    [ThreadStatic]
    private static VLWContainerModel? copiedWindow;

    // Rises at every change of the children, so the places found by one walk hold until the next change.
    private int _childrenVersion;

    // The number of elements below this one through the children lists, kept as children come and go: each change
    // adds or takes its subtree's number along the containers above, so the number is read, not walked.
    private int _descendantCount;

    public VLWContainer()
        : this(null, null, null)
    {
    }

    public VLWContainer(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWContainer(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        if (model is not null && ReferenceEquals(model, copiedWindow))
        {
            copiedWindow = null;
            RootWindow = this;
        }

        if (!BuildsChildrenHere)
        {
            return;
        }

        if (model is not null)
        {
            if (model is VLWContainerModel { ChildModels: { Count: > 0 } children })
            {
                // Room for the children in both lists from the start: a list grown child by child leaves a trail of
                // arrays behind, as long as the final one together.
                _children = new List<VLWElement>(children.Count);
                UISceneObject?.transform.ReserveChildren(children.Count);
                foreach (var childModel in children)
                {
                    AddChild(childModel).ResizeBy(XScale, YScale);
                }
            }
        }
        else if (element is not null)
        {
            if (element is not VLWContainer source)
            {
                throw new ArgumentException("Invalid argument, element is not a VLWContainer", nameof(element));
            }

            foreach (var child in source._children)
            {
                AddChild(child.Clone());
            }

            ResolveAsset();
        }
    }

    /// <summary>Builds the window of the model as its own root window.</summary>
    internal static VLWContainer CopyWindow(VLWContainerModel window)
    {
        copiedWindow = window;
        try
        {
            var root = (VLWContainer)VLWFactory.Create(window);

            // Already set when the factory's row built the model's container itself; a row that builds it some other
            // way gets the root here, by the walk.
            root.RootWindow = root;
            return root;
        }
        finally
        {
            copiedWindow = null;
        }
    }

    /// <summary>False for kinds that place the model's or the source's children themselves, once they are built.</summary>
    private protected virtual bool BuildsChildrenHere => true;

    /// <summary>Nothing uses it; window files may name it.</summary>
    public delegate void SkeletonEvent();

    public virtual IReadOnlyList<VLWElement> Children => _children;

    public override int ChildrenCount => _children.Count;

    /// <summary>The highest widget depth of the container and, once they were updated, its descendants.</summary>
    public int MaxChildDepth { get; set; }

    public override VLWContainer? RootWindow
    {
        get => base.RootWindow;
        internal set
        {
            // Children always carry their container's root window (a child takes it when added, and loses it when
            // removed), so an unchanged one needs no walk: a window built from the leaves up walks its tree once.
            if (ReferenceEquals(base.RootWindow, value))
            {
                return;
            }

            base.RootWindow = value;
            for (var i = 0; i < _children.Count; i++)
            {
                _children[i].RootWindow = value;
            }
        }
    }

    public override bool UserInteractionEnabled
    {
        get => base.UserInteractionEnabled;
        set
        {
            base.UserInteractionEnabled = value;
            for (var i = 0; i < _children.Count; i++)
            {
                _children[i].UserInteractionEnabled = value && !IsAnimating;
            }
        }
    }

    /// <summary>
    /// The child's place, or -1. One walk numbers every child (the first place of one listed twice), so asking each
    /// child of a window in turn costs the number of children once, not once per child.
    /// </summary>
    public virtual int IndexOf(VLWElement child) => PlaceOf(child);

    private int PlaceOf(VLWElement child)
    {
        if (!child.HasPlaceIn(this, _childrenVersion))
        {
            for (var i = 0; i < _children.Count; i++)
            {
                if (!_children[i].HasPlaceIn(this, _childrenVersion))
                {
                    _children[i].SetPlace(this, _childrenVersion, i);
                }
            }

            if (!child.HasPlaceIn(this, _childrenVersion))
            {
                return -1;
            }
        }

        return child.placeIndex;
    }

    /// <summary>Builds the model's element through the factory and adds it.</summary>
    public virtual VLWElement AddChild(VLWElementModel model) => AddChild(VLWFactory.Create(model));

    public virtual VLWElement AddChild(VLWElement element)
    {
        if (element.Parent is { } other && !ReferenceEquals(other, this))
        {
            other.RemoveChild(element);
        }

        OwnChildren().Add(element);
        _childrenVersion++;
        CountDescendants(SubtreeSize(element));
        element.Parent = this;
        return element;
    }

    /// <summary>Inserts at the index clamped to 0..count; an element of any container, this one included, leaves it first.</summary>
    public virtual void InsertChild(VLWElement element, int index)
    {
        element.Parent?.RemoveChild(element);
        index = Math.Clamp(index, 0, _children.Count);
        OwnChildren().Insert(index, element);
        _childrenVersion++;
        CountDescendants(SubtreeSize(element));
        element.Parent = this;
        element.UISceneObject?.transform.SetSiblingIndex(index);
    }

    public virtual void RemoveChild(VLWElement element)
    {
        if (element.Parent is null)
        {
            throw new InvalidOperationException(string.Format("Element {0} does not have parent", element.Id));
        }

        if (!ReferenceEquals(element.Parent, this))
        {
            throw new InvalidOperationException(string.Format("Element {0} is not child of {1}", element.Id, Id));
        }

        RemoveFromChildren(element);
        element.Parent = null;
        element.DestroyPanel();
    }

    // The first place of the element goes. Children mostly leave from the end (a container destroys or removes
    // them last first): the last one leaving moves no other child, so their places stay numbered and a subtree
    // taken apart child by child costs one numbering, not a search per child.
    private void RemoveFromChildren(VLWElement element)
    {
        var index = PlaceOf(element);
        if (index < 0)
        {
            return;
        }

        _children.RemoveAt(index);
        element.ClearPlace();
        CountDescendants(-SubtreeSize(element));
        if (index < _children.Count)
        {
            _childrenVersion++;
        }
    }

    /// <summary>Takes the element out of the children, as a pooled element leaves its container, without detaching it.</summary>
    internal void ForgetChild(VLWElement element) => RemoveFromChildren(element);

    private static int SubtreeSize(VLWElement element) => element is VLWContainer container ? container._descendantCount + 1 : 1;

    private void CountDescendants(int change)
    {
        for (var container = this; container is not null; container = container.Parent)
        {
            container._descendantCount += change;
        }
    }

    private List<VLWElement> OwnChildren() => ReferenceEquals(_children, NoChildren) ? _children = new() : _children;

    public virtual void RemoveAllChild()
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            RemoveChild(_children[i]);
        }
    }

    public virtual void DestroyChild(VLWElement child) => child.Destroy();

    public virtual void DestroyChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].Destroy();
        }
    }

    public override VLWElement? FindChild(int index)
    {
        if (index < 0 || index >= _children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No child at this index of " + Id);
        }

        return _children[index];
    }

    /// <summary>The first direct child of that id; else, when recursive, the first found in each child's subtree in order.</summary>
    public override VLWElement? FindChild(string name, bool recursive)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            if (string.Equals(_children[i].Id, name, StringComparison.Ordinal))
            {
                return _children[i];
            }
        }

        if (recursive)
        {
            for (var i = 0; i < _children.Count; i++)
            {
                if (_children[i].FindChild(name, true) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The number of descendants.</summary>
    public int GetRelativeDepth() => _descendantCount;

    public override void DoUpdate()
    {
        base.DoUpdate();
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].DoUpdate();
        }
    }

    public override void UpdateTransform()
    {
        base.UpdateTransform();
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].UpdateTransform();
        }
    }

    public override void UpdateUIWidgets()
    {
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].UpdateUIWidgets();
        }
    }

    public override void OnInit(bool force)
    {
        base.OnInit(force);
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].OnInit(force);
        }
    }

    public override void BindData(object? data)
    {
        base.BindData(data);
        if (Parent is null && ReferenceEquals(RootWindow, this))
        {
            for (var i = 0; i < _children.Count; i++)
            {
                _children[i].BindData(data);
            }
        }
    }

    public override void GetRequiredAssets(HashSet<string> assets)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].GetRequiredAssets(assets);
        }
    }

    public override void ResolveAsset()
    {
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].ResolveAsset();
        }
    }

    public override void ReleaseAsset()
    {
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].ReleaseAsset();
        }
    }

    /// <summary>
    /// Destroys the children, last first, then the container. The children of a window made long before are in main
    /// memory by now: while one child is destroyed, the memory the destroys of the next ones will read is asked for, a
    /// link of the chain a child further on (the child six places ahead, its scene object for the one five ahead, and
    /// so on down its own children), so each arrives before its destroy begins.
    /// </summary>
    public override void Destroy()
    {
        OnBeforeDestroy();
        DestroyingChildren = true;
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            if (i >= _children.Count)
            {
                continue;
            }

            // A container of a few children was asked for with its own container's.
            for (var stage = 0; i >= DestroyFetchStages && stage < DestroyFetchStages; stage++)
            {
                FetchForDestroy(_children[i - (DestroyFetchStages - stage)], stage);
            }

            _children[i].DestroyWithContainer();
        }

        _children.Clear();
        _childrenVersion++;

        // Mostly nothing is left: the children took their subtrees' numbers off as they left.
        if (_descendantCount != 0)
        {
            CountDescendants(-_descendantCount);
        }

        DestroyFromSecondStep();
    }

    // Three links for the child itself (see VLWElement.FetchForDestroy) with the list of its children, then the same
    // three for each of them: for the last few, destroyed first (a large container asks for the rest in its own loop).
    private protected override void FetchLinksForDestroy(int stage)
    {
        base.FetchLinksForDestroy(stage);
        var first = Math.Max(0, _children.Count - FetchedChildren);
        if (stage == 1)
        {
            CacheAhead.Fetch(_children, ListBytes);
        }
        else if (stage == 2)
        {
            CacheAhead.FetchEntries(CollectionsMarshal.AsSpan(_children)[first..]);
        }
        else if (stage >= ChildStages && stage < DestroyFetchStages)
        {
            for (var i = _children.Count - 1; i >= first; i--)
            {
                FetchForDestroy(_children[i], stage - ChildStages);
            }
        }
    }

    // A container child may be a window of its own: the window manager forgets it as it destroys it.
    internal override void DestroyWithContainer()
    {
        if (VLWWindowManager.Instance is { } windows)
        {
            windows.CloseWindow(this, null, true);
        }
        else
        {
            Destroy();
        }
    }

    /// <summary>Set as the container destroys its subtree: its children's objects go with its own.</summary>
    internal bool DestroyingChildren { get; private set; }

    /// <summary>Closes the open window of this container's id.</summary>
    public void Close() => VLWWindowManager.Instance?.CloseWindow(Id ?? string.Empty);

    public override void GetHierarchyPrint(StringBuilder sb, int hierarchyDepth)
    {
        base.GetHierarchyPrint(sb, hierarchyDepth);
        for (var i = 0; i < _children.Count; i++)
        {
            sb.Append('\n');
            _children[i].GetHierarchyPrint(sb, hierarchyDepth + 1);
        }
    }

    public override Rect GetBounding(float offsetX, float offsetY, float scaleX, float scaleY)
    {
        var own = base.GetBounding(0f, 0f, scaleX, scaleY);
        return GetChildrenBounding(out var children, X + offsetX, Y + offsetY, scaleX, scaleY) ? Union(own, children) : own;
    }

    public override Rect GetLocalBounding(float parentRealScaleX, float parentRealScaleY)
    {
        var own = base.GetLocalBounding(parentRealScaleX, parentRealScaleY);
        if (!GetLocalChildrenBounding(out var children))
        {
            return own;
        }

        var cx = own.x + (own.width * 0.5f);
        var cy = own.y + (own.height * 0.5f);
        return Union(own, new Rect(children.x + cx, children.y + cy, children.width, children.height));
    }

    public bool GetChildrenBounding(out Rect bound, float offsetX, float offsetY, float scaleX, float scaleY)
    {
        bound = default;
        for (var i = 0; i < _children.Count; i++)
        {
            var rect = _children[i].GetBounding(offsetX, offsetY, scaleX, scaleY);
            bound = i == 0 ? rect : Union(bound, rect);
        }

        return _children.Count > 0;
    }

    public bool GetLocalChildrenBounding(out Rect bound)
    {
        bound = default;
        for (var i = 0; i < _children.Count; i++)
        {
            var rect = _children[i].GetLocalBounding(RealXScale, RealYScale);
            bound = i == 0 ? rect : Union(bound, rect);
        }

        return _children.Count > 0;
    }

    internal override void ResetSize()
    {
        base.ResetSize();
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].ResetSize();
        }
    }

    internal override object? CallEventImpl(string eventName, object?[] args)
    {
        var result = base.CallEventImpl(eventName, args);
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].CallEventImpl(eventName, args);
        }

        return result;
    }

    private static Rect Union(Rect a, Rect b)
    {
        var x = MathF.Min(a.x, b.x);
        var y = MathF.Min(a.y, b.y);
        return new Rect(x, y, MathF.Max(a.xMax, b.xMax) - x, MathF.Max(a.yMax, b.yMax) - y);
    }
}
