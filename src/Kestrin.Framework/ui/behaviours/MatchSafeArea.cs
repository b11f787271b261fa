using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Behaviors;

/// <summary>
/// Fits the element into the device's safe area whenever the screen's size or safe area changes: placed on the
/// safe area's centre, sized and scaled to its height, narrowed for screens slimmer than the layout, and clipped to
/// it unless <see cref="noClipping"/>.
/// </summary>
public sealed class MatchSafeArea : VLWAbstractBehaviour, IScreenSizeListener
{
    /// <summary>The safe area's centre sits this far below the element's laid-out place.</summary>
    private const float VerticalNudge = 4f;

    public bool noClipping;

    public void OnScreenSizeUpdated()
    {
        DoUpdate();
        Element?.Update();
    }

    public void DoUpdate()
    {
        if (Element?.Model is not { } model || VLWWindowManager.Instance is not { } windows || !windows.IsSafeAreaActive())
        {
            return;
        }

        var layout = windows.ProjectLayoutSize;
        var working = windows.GetWorkingArea();
        var safe = windows.GetSafeArea();
        UIUtils.SetX(Element, model.X + safe.x + (safe.width / 2f));
        UIUtils.SetY(Element, model.Y + safe.y + (safe.height / 2f) + VerticalNudge);
        Element.Anchor = AnchorBitfield.None;
        var fittedWidth = layout.Y / safe.height * safe.width;
        UIUtils.SetWidth(Element, fittedWidth * (model.Width / layout.X));
        var heightShare = safe.height / layout.Y;
        UIUtils.SetScale(Element, heightShare * model.XScale, heightShare * model.YScale, 1f);
        var aspect = safe.width / safe.height;
        if (aspect < windows.LayoutAspectRatioReference)
        {
            Element.LocalScaleAdapter = aspect / windows.LayoutAspectRatioReference;
        }

        if (!noClipping)
        {
            Clip(windows, working, safe, fittedWidth);
        }
    }

    private void Clip(VLWWindowManager windows, Rect working, Rect safe, float fittedWidth)
    {
        var panel = Element!.UISceneObjectPanel;
        if (panel is null)
        {
            panel = Element.AddPanel();
            windows.UpdatePanelDepth(false);
        }

        if (working == safe)
        {
            panel.clipping = PanelClipping.None;
            return;
        }

        panel.clipping = PanelClipping.SoftClip;
        panel.baseClipRegion = new System.Numerics.Vector4(0f, 0f, fittedWidth, working.height);
    }
}
