namespace Framework;

/// <summary>A group of window elements refreshed together, once on the next frame however many changes ask for it.</summary>
public interface IUIElementRefresher
{
    void RefreshBlocks();
}
