using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The scroll-bar element: it sets the fill direction and thumb colour of the widget kit's scroll bar on its
/// blueprint. A scroll area naming this element as its vertical or horizontal bar hands the kit bar to its scroll
/// view, which drives the bar's value and size from then on.
/// </summary>
public class VLWScrollBar : VLWContainer
{
    private readonly ScrollBar? _scrollBar;
    private readonly Widget? _foreground;

    public VLWScrollBar()
        : this(null, null, null)
    {
    }

    public VLWScrollBar(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWScrollBar(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        _scrollBar = UISceneObject!.GetComponent<ScrollBar>();
        _foreground = UISceneObject.transform.Find("Foreground")?.sceneObject.GetComponent<Widget>();
        if (model is not null)
        {
            if (model is VLWScrollBarModel barModel)
            {
                Direction = barModel.Direction;
                ScrollIndicatorColor = barModel.ScrollIndicatorColor;
            }
        }
        else if (element is not null)
        {
            if (element is not VLWScrollBar source)
            {
                throw new ArgumentException("Invalid argument, element is not a VLWScrollBar", nameof(element));
            }

            Direction = source.Direction;
            ScrollIndicatorColor = source.ScrollIndicatorColor;
        }
    }

    /// <summary>The thumb's colour text; empty leaves the blueprint's colour.</summary>
    public string? ScrollIndicatorColor { get; set; }

    public VLWScrollBarDirection Direction { get; set; } = VLWScrollBarDirection.LeftToRight;

    public override void DoUpdate()
    {
        base.DoUpdate();
        UpdateUIWidgets();
    }

    public override void UpdateUIWidgets()
    {
        base.UpdateUIWidgets();
        if (_scrollBar is not null)
        {
            _scrollBar.fillDirection = VLWUtils.ConvertFillDirection(Direction);
        }

        if (!string.IsNullOrEmpty(ScrollIndicatorColor) && _foreground is not null)
        {
            _foreground.color = VLWUtils.ColorFromString(ScrollIndicatorColor, Opacity);
        }
    }
}
