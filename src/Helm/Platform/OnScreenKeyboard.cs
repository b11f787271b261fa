namespace Helm;

/// <summary>The on-screen keyboard of touch devices: whether it hides the line that shows what is being typed.</summary>
public static class OnScreenKeyboard
{
    /// <summary>True hides the input line above the keys; the desktop has no on-screen keyboard, so it starts hidden.</summary>
    public static bool hideInput
    {
        get => HelmWorld.Current.hideKeyboardInput;
        set => HelmWorld.Current.hideKeyboardInput = value;
    }
}
