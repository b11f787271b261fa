namespace Framework;

/// <summary>A pending call that runs after a delay in scaled game seconds.</summary>
public struct CallActionDuration
{
    public long id;
    public Action action;
    public float delay;
}
