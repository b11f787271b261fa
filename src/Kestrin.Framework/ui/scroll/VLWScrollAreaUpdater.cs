using Helm;

namespace Framework.VelmWin;

/// <summary>Ticks its scroll area once a frame after the regular pass: the moving notification, the visible items while it moves, the drag lock.</summary>
public sealed class VLWScrollAreaUpdater : Behaviour
{
    public VLWScrollArea? ScrollArea { get; internal set; }

    protected override void LateUpdate()
    {
        if (ScrollArea is not { } area)
        {
            return;
        }

        if (area.IsMoving)
        {
            area.OnMoving();
        }

        var content = area.Content;
        if (area.UseOptimisation && area.IsMoving && content.HasLoadedFirstDisplay)
        {
            content.UpdateContent();
        }

        content.TickLock();
    }
}
