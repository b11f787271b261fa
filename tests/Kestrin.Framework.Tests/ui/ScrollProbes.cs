using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>What the native scripts of the scroll, behaviour and physics tests received, one line a call.</summary>
public static class ScrollJournal
{
    public static readonly List<string> Lines = [];
}

/// <summary>The script of the physics tests' elements: contacts and triggers with the other side's object.</summary>
public static class PhysicsProbeScript
{
    public static void OnHit(VLWElement sender, Collision2D collision) => ScrollJournal.Lines.Add("Hit " + sender.Id + " " + collision.sceneObject.name);

    public static void OnEnter(VLWElement sender, Collider2D other) => ScrollJournal.Lines.Add("Enter " + sender.Id + " " + other.name);

    public static void OnLeave(VLWElement sender, Collider2D other) => ScrollJournal.Lines.Add("Leave " + sender.Id + " " + other.name);
}

/// <summary>The script of the drag-and-drop tests' token: its drag events, and a drop on a container moves it there.</summary>
public static class DragProbeScript
{
    public static void OnDragStart(VLWElement sender, System.Numerics.Vector2 position, SceneObject? touched) => ScrollJournal.Lines.Add("Start " + touched?.name);

    public static void OnDragMove(VLWElement sender, System.Numerics.Vector2 position, System.Numerics.Vector2 translation) => ScrollJournal.Lines.Add("Move");

    public static void OnDragOutTarget(VLWElement sender, System.Numerics.Vector2 position) => ScrollJournal.Lines.Add("Out");

    public static void OnDragReenterTarget(VLWElement sender, System.Numerics.Vector2 position) => ScrollJournal.Lines.Add("Back");

    public static void OnDragEnd(VLWElement sender, System.Numerics.Vector2 position, SceneObject? dropped)
    {
        ScrollJournal.Lines.Add("End " + (dropped?.name ?? "none"));
        if (dropped is not null && sender.RootWindow?.FindChild(dropped.name, true) is VLWContainer zone && zone != sender && zone != sender.Parent)
        {
            zone.AddChild(sender);
            sender.X = 0f;
            sender.Y = 0f;
            sender.Update();
        }
    }
}

/// <summary>The script of the scroll-behaviour tests: the amounts and touches it is told of.</summary>
public static class ScrollBehaviourProbeScript
{
    public static readonly List<System.Numerics.Vector2> Amounts = [];

    public static void OnTouchStarted(VLWElement sender) => ScrollJournal.Lines.Add("Started");

    public static void OnTouchEnded(VLWElement sender) => ScrollJournal.Lines.Add("Ended");

    public static void OnScroll(VLWElement sender, System.Numerics.Vector2 amount) => Amounts.Add(amount);
}

/// <summary>The script of the tab-list, carousel and relay tests.</summary>
public static class NavigationProbeScript
{
    public static void OnTabSelected(VLWElement sender, Behaviors.TabList tabs, int index, int previous) => ScrollJournal.Lines.Add($"Tab {index} {previous}");

    public static void OnCarouselSelectionStart(VLWElement sender, Behaviors.Carousel carousel, int index, int previous) => ScrollJournal.Lines.Add($"Start {index} {previous}");

    public static void OnCarouselSelectionEnd(VLWElement sender, Behaviors.Carousel carousel, int index, int previous) => ScrollJournal.Lines.Add($"End {index} {previous}");

    public static void OnHelmEnable(VLWElement sender, bool enabled) => ScrollJournal.Lines.Add("Enable " + enabled);

    public static void OnHelmBecameVisible(VLWElement sender, bool visible) => ScrollJournal.Lines.Add("Visible " + visible);
}

/// <summary>The swipe tests' card script: it never allows a swipe itself, and notes the release, transition and end.</summary>
public static class SwipeProbeScript
{
    public static bool OnSwipeUpdate(VLWElement sender, Behaviors.SwipeBehaviour swipe, float change) => false;

    public static void OnSwipeReleased(VLWElement sender, Behaviors.SwipeBehaviour swipe, Behaviors.SwipeDirection direction, bool completes) => ScrollJournal.Lines.Add($"Released {direction} {completes}");

    public static void OnSwipeTransition(VLWElement sender, Behaviors.SwipeBehaviour swipe, Behaviors.SwipeDirection direction) => ScrollJournal.Lines.Add($"Transition {direction}");

    public static void OnSwipeEnd(VLWElement sender, Behaviors.SwipeBehaviour swipe, Behaviors.SwipeDirection direction, bool completed) => ScrollJournal.Lines.Add($"End {direction} {completed}");
}

/// <summary>The quick-navigation handler's script: notes each segment it hears.</summary>
public static class QuickNavigationProbeScript
{
    public static void OnQuickNavigation(VLWElement sender, string segment) => ScrollJournal.Lines.Add($"{sender.Id} {segment}");
}

/// <summary>The script of the multi-touch tests' pad: each gesture event by name.</summary>
public static class MultiTouchProbeScript
{
    public static void OnTouchStart(VLWElement sender, Behaviors.MultiTouch touch) => ScrollJournal.Lines.Add("TouchStart");

    public static void OnTouchMove(VLWElement sender, Behaviors.MultiTouch touch) => ScrollJournal.Lines.Add("TouchMove");

    public static void OnTouchEnd(VLWElement sender, Behaviors.MultiTouch touch) => ScrollJournal.Lines.Add("TouchEnd");

    public static void OnMultiTouchStart(VLWElement sender, Behaviors.MultiTouch touch) => ScrollJournal.Lines.Add("MultiStart");

    public static void OnMultiTouchMove(VLWElement sender, Behaviors.MultiTouch touch) => ScrollJournal.Lines.Add("MultiMove");

    public static void OnMultiTouchEnd(VLWElement sender, Behaviors.MultiTouch touch) => ScrollJournal.Lines.Add("MultiEnd");
}

/// <summary>
/// The script of the first-view tests' scroll areas: at its initialisation it fills the list the way its id names,
/// as window scripts do (rows made in the area, or data bound or added to it), then lays the area out.
/// </summary>
public static class FirstViewProbeScript
{
    public static void OnInit(VLWElement sender, VLWContainer window)
    {
        var area = (VLWScrollArea)sender;
        switch (area.Id)
        {
            case "ScriptRows":
            case "HeaderThenRows":
                // Below the header where there is one, else from the list's start.
                var start = area.ChildrenCount > 0 ? area.Children[0].Y : ScrollAreaTests.FirstViewStart(area.ScrollMovement);
                for (var i = 0; i < 10; i++)
                {
                    area.AddChild(ScrollAreaTests.FirstViewRow(area.ScrollMovement, start, i));
                }

                area.Update();
                break;
            case "BoundRows":
                area.BindData(Enumerable.Range(0, 30).Select(i => (object?)i).ToList(), new ScrollElementInfo(_ => "Line", null));
                break;
            case "AddedRows":
                area.BindData(new List<object?>(), new ScrollElementInfo(_ => "Line", null));
                for (var i = 0; i < 30; i++)
                {
                    area.AddItem(i);
                }

                break;
        }
    }
}
