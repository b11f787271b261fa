/*
 * Wraps a single int, float or string in a mutable object.
 */
namespace Framework.Data;

public class IntData
{
    public int value { get; set; }
}

public class FloatData
{
    public float value { get; set; }
}

public class StringData
{
    public string? Content { get; set; }
}
