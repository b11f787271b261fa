using System.Numerics;

namespace Framework.VelmWin;

/// <summary>
/// The step of the animated scroll to an item: each value of the tween moves the view so the clip offset sits at
/// that share of the way from where it started to the item's offset. The value is not clamped, so an ease that
/// overshoots carries the view past the item and back.
/// </summary>
internal sealed class ScrollToItemStep(VLWScrollArea area, Vector3 startOffset, Vector3 endOffset)
{
    public void Step(float t)
    {
        var target = startOffset + ((endOffset - startOffset) * t);
        area.MoveView(new Vector3(area.ClipOffset, 0f) - target);
        area.RememberClipOffset();
        if (area.UseOptimisation)
        {
            area.Content.UpdateContent();
        }
    }
}

/// <summary>
/// The step of the animated scroll by turns: the area's scene object and the clip offset go together from where
/// they were to the turn's place, the value clamped to 0..1 so an overshooting ease stops at the ends.
/// </summary>
internal sealed class ScrollByTurnsStep(VLWScrollArea area, Vector3 oldPos, Vector3 newPos, Vector2 oldPanelPos, Vector2 newPanelPos)
{
    public void Step(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        area.PlaceView(oldPos + ((newPos - oldPos) * t), oldPanelPos + ((newPanelPos - oldPanelPos) * t));
    }
}

/// <summary>
/// The step of the animated centring on an element: the scene object moves by the captured shift and the clip
/// offset goes to the element's offset, both by the value clamped to 0..1.
/// </summary>
internal sealed class CenterOnElementStep(VLWScrollArea area, Vector3 oldPos, Vector3 scrollingOffset, Vector2 oldClipOffset, Vector2 targetClipOffset)
{
    public void Step(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        area.PlaceView(oldPos + (scrollingOffset * t), oldClipOffset + ((targetClipOffset - oldClipOffset) * t));
    }
}
