/*
 * Turns the end of a drag on a scroll area into the selection of one child. Update compares the
 * view's drag state with the one stored a frame earlier; on release SnapIndex picks a child from
 * the clip offset, and SelectItem records it, starts the scroll tween and raises the events.
 * Callers may also use either SelectItem overload directly. These steps rely on the scroll area
 * that OnInit caches, and do nothing while it is null.
 */
using Framework;
using Framework.VelmWin;
using Helm;

namespace Behaviors;

/// <summary>
/// Makes a scroll area snap to one child after each drag: a released drag stops dead and the carousel scrolls to
/// the child whose gap midpoints bracket the clip offset. "OnCarouselSelectionStart" and "OnCarouselSelectionEnd"
/// (the carousel, the new index, the previous one) bracket each snap.
/// </summary>
[VLWBehaviorEvent(EventName = "OnCarouselSelectionStart", ParamNameList = ["carousel", "index", "previous"], ParamTypeList = [typeof(Carousel), typeof(int), typeof(int)])]
[VLWBehaviorEvent(EventName = "OnCarouselSelectionEnd", ParamNameList = ["carousel", "index", "previous"], ParamTypeList = [typeof(Carousel), typeof(int), typeof(int)])]
public sealed class Carousel : VLWAbstractBehaviour
{
    public const string NotAScrollAreaError = "Carousel is currently only allowed on an VLWScrollArea";

    /// <summary>
    /// Scratch list that SnapIndex refills and Mid reads, so Mid's indices are positions along the
    /// axis.
    /// </summary>
    private readonly List<VLWElement> sorted = new();
    private readonly Comparison<VLWElement> byX = static (a, b) => a.X.CompareTo(b.X);
    private readonly Comparison<VLWElement> byY = static (a, b) => a.Y.CompareTo(b.Y);
    private Tween? animationTweener;
    private VLWScrollArea? scrollArea;
    private bool isDragging;
    /// <summary>
    /// Set by SelectItem so that the next Update only records the drag state and neither kills the
    /// new tween nor snaps again.
    /// </summary>
    private bool skipNextUpdate;

    /// <summary>
    /// Replaces a negative duration given to SelectItem; zero is passed on unchanged.
    /// </summary>
    public float AnimDuration { get; set; } = 0.3f;

    public int SelectedIndex { get; private set; }

    public override void OnInit()
    {
        scrollArea = Element as VLWScrollArea;
        if (scrollArea is null)
        {
            Log.Error(NotAScrollAreaError);
            return;
        }

        if (scrollArea.ScrollView is { } view)
        {
            // Leaves the view no momentum of its own that would compete with the snap tween after
            // release.
            view.dragEffect = DragEffect.None;
            view.restrictWithinPanel = false;
            view.momentumAmount = 0f;
        }
    }

    public void SelectItem(VLWElement? childElement, float animDuration)
    {
        if (childElement is null || scrollArea is null)
        {
            return;
        }

        var index = IndexOf(scrollArea.Children, childElement);
        if (index < 0)
        {
            Log.Error("Element {0} is not a child of {1}", childElement, Element);
            return;
        }

        SelectItem(index, animDuration);
    }

    public void SelectItem(int newSelectedIndex, float animDuration)
    {
        // The current index is ignored only while a tween is held. Without one it scrolls again,
        // which brings the same child back after a short drag.
        if (scrollArea is null || (animationTweener is not null && newSelectedIndex == SelectedIndex))
        {
            return;
        }

        if (animDuration < 0f)
        {
            animDuration = AnimDuration;
        }

        var previous = SelectedIndex;
        SelectedIndex = newSelectedIndex;
        Element!.TryCallFunction("OnCarouselSelectionStart", this, SelectedIndex, previous);
        animationTweener?.Kill();
        var tween = scrollArea.ScrollTo(SelectedIndex, animDuration);
        animationTweener = tween;
        if (tween is not null)
        {
            tween.SetEase(Ease.OutBack).OnComplete(() =>
            {
                Element?.TryCallFunction("OnCarouselSelectionEnd", this, SelectedIndex, previous);
                // A handler of the end event may already have selected another child; the check
                // keeps that newer tween from being cleared.
                if (ReferenceEquals(animationTweener, tween))
                {
                    animationTweener = null;
                }
            });
        }
        else
        {
            Element.TryCallFunction("OnCarouselSelectionEnd", this, SelectedIndex, previous);
        }

        skipNextUpdate = true;
    }

    protected override void Update()
    {
        if (scrollArea?.ScrollView is not { } view)
        {
            return;
        }

        var dragging = view.isDragging;
        if (skipNextUpdate)
        {
            skipNextUpdate = false;
        }
        else if (!isDragging)
        {
            if (dragging)
            {
                // Clearing the field as well lets the release select the same index again.
                animationTweener?.Kill();
                animationTweener = null;
            }
        }
        else if (!dragging)
        {
            if (scrollArea.Children.Count == 0)
            {
                // Returns before isDragging is updated, so the snap is tried again next frame
                // until a child exists or a new drag begins.
                return;
            }

            SelectItem(SnapIndex(scrollArea), -1f);
        }

        isDragging = dragging;
    }

    protected override void OnDestroy() => animationTweener?.Kill();

    private static int IndexOf(IReadOnlyList<VLWElement> children, VLWElement child)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (ReferenceEquals(children[i], child))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The child whose gap midpoints with its neighbours bracket the clip offset along the area's axis.</summary>
    private int SnapIndex(VLWScrollArea area)
    {
        var children = area.Children;
        var n = children.Count;
        // Mid needs two neighbours, so a single child is answered first.
        if (n == 1)
        {
            return 0;
        }

        var horizontal = area.IsHorizontal;
        sorted.Clear();
        sorted.AddRange(children);
        sorted.Sort(horizontal ? byX : byY);
        var c = horizontal ? area.ClipOffset.X : area.ClipOffset.Y;
        if (c <= Mid(0, 1, horizontal))
        {
            return 0;
        }

        if (c >= Mid(n - 2, n - 1, horizontal))
        {
            return n - 1;
        }

        // Here the offset lies strictly between the first and last midpoints, so some inner child
        // brackets it.
        for (var i = 1; i <= n - 2; i++)
        {
            if (Mid(i - 1, i, horizontal) <= c && c <= Mid(i, i + 1, horizontal))
            {
                return i;
            }
        }

        return n - 1;
    }

    private float Mid(int i, int j, bool horizontal)
    {
        // X and Y count as centres: with centres 0 and 120 and widths of 100, the facing edges are
        // 50 and 70 and the midpoint is 60.
        var a = sorted[i];
        var b = sorted[j];
        return horizontal
            ? ((a.X + (a.Width * 0.5f)) + (b.X - (b.Width * 0.5f))) * 0.5f
            : ((a.Y + (a.Height * 0.5f)) + (b.Y - (b.Height * 0.5f))) * 0.5f;
    }
}
