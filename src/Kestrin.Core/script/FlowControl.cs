namespace VelmScript;

public enum FlowControlType
{
    Run = 0,
    Break = 1,
    Return = 2,
    Continue = 3,
}

/// <summary>How the statements of one function activation ended; shared by every statement and enumerator of it.</summary>
public sealed class FlowControl
{
    public FlowControlType type;

    public override bool Equals(object? obj) => obj is FlowControl other ? other.type == type : ReferenceEquals(this, obj);

    public override int GetHashCode() => type.GetHashCode();
}
