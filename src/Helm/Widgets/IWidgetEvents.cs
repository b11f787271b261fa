namespace Helm;

/// <summary>
/// The pointer notifications the <see cref="WidgetCamera"/> delivers to the enabled components of the object
/// whose box collider is under the pointer. Implement the ones a component needs; the others do nothing.
/// </summary>
public interface IWidgetEvents
{
    /// <summary>The pointer entered (true) or left (false) the object while no button was held.</summary>
    void OnHover(bool isOver)
    {
    }

    /// <summary>The button went down (true) on the object, or came up (false) after going down on it.</summary>
    void OnPress(bool isPressed)
    {
    }

    /// <summary>The button went down and came up on the object without a drag in between.</summary>
    void OnClick()
    {
    }

    /// <summary>The object became (true) or stopped being (false) the selected one: the last one pressed.</summary>
    void OnSelect(bool selected)
    {
    }

    /// <summary>The pointer moved further than the drag threshold with the button held after pressing the object.</summary>
    void OnDragStart()
    {
    }

    /// <summary>The pointer moved by <paramref name="delta"/> screen pixels (y up) while dragging the object.</summary>
    void OnDrag(Vector2 delta)
    {
    }

    /// <summary>The button came up after a drag.</summary>
    void OnDragEnd()
    {
    }

    /// <summary>The wheel moved over the object (positive: away from the user).</summary>
    void OnScroll(float delta)
    {
    }
}
