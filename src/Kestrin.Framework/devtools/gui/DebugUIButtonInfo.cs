namespace Framework.DebugHelpers;

/// <summary>One button of <see cref="DebugUI.HorizontalButtonLayout"/>: its text and what it does (may be none).</summary>
public readonly struct DebugUIButtonInfo
{
    public DebugUIButtonInfo(string contentString, Action? _callback)
    {
        content = contentString;
        callback = _callback;
    }

    public string content { get; }

    public Action? callback { get; }
}
