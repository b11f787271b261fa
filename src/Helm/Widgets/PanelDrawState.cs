namespace Helm;

/// <summary>
/// What a drawing read of a panel: its hierarchy's pose stamp, its clip and its alpha. When a drawing finds them as
/// the last one did (and nothing else that drawing depends on changed), a widget of the panel that is itself unchanged
/// is drawn as it was, without its pose being read.
/// </summary>
internal struct PanelDrawState
{
    /// <summary>The drawing that read it.</summary>
    internal int drawing;
    internal long poseStamp;
    internal bool hasClip;
    internal Rect clip;
    internal float alpha;

    /// <summary>Whether this drawing found the panel as the last one left it.</summary>
    internal bool unchanged;
}
