namespace Helm;

/// <summary>Passes the presses, drags and wheel turns on its object (a list item) to a scroll view, so the list scrolls wherever it is grabbed.</summary>
public sealed class DragRelay : Behaviour, IWidgetEvents
{
    /// <summary>The scroll view driven; the nearest one above the object when not set.</summary>
    public ScrollView? scrollView { get; set; }

    public void OnPress(bool isPressed) => Target()?.Press(isPressed);

    public void OnDrag(Vector2 delta) => Target()?.Drag(delta);

    public void OnScroll(float delta) => Target()?.Scroll(delta);

    private ScrollView? Target() => scrollView ??= GetComponentInParent<ScrollView>();
}
