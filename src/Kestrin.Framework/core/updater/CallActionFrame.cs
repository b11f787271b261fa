namespace Framework;

/// <summary>A pending call that runs after a number of updater frames.</summary>
public struct CallActionFrame
{
    public long id;
    public Action action;
    public int framesLeft;
}
