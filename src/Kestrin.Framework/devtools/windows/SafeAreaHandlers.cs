using Framework.VelmWin;

namespace Framework.DebugWindows;

/// <summary>
/// The bars of the safe-area windows, sized ten times a second from the gap between the working area W and the
/// safe area S in layout units: "Top" |W.yMax - S.yMax| high, "Bottom" |W.yMin - S.yMin|, "Left" |W.xMax - S.xMax|
/// wide and "Right" |W.xMin - S.xMin| (the side bars take the opposite edges), each plus the margin.
/// </summary>
public static class SafeAreaBars
{
    public const float RefreshSeconds = 0.1f;

    public static void Size(VLWContainer root, float margin)
    {
        if (VLWWindowManager.Instance is not { } windows)
        {
            return;
        }

        var working = windows.GetWorkingArea();
        var safe = windows.GetSafeArea();
        SetHeight(root, "Top", MathF.Abs(working.yMax - safe.yMax) + margin);
        SetHeight(root, "Bottom", MathF.Abs(working.y - safe.y) + margin);
        SetWidth(root, "Left", MathF.Abs(working.xMax - safe.xMax) + margin);
        SetWidth(root, "Right", MathF.Abs(working.x - safe.x) + margin);
        root.Update();
    }

    private static void SetHeight(VLWContainer root, string bar, float height)
    {
        if (root.FindChild(bar, true) is { } element)
        {
            element.Height = height;
        }
    }

    private static void SetWidth(VLWContainer root, string bar, float width)
    {
        if (root.FindChild(bar, true) is { } element)
        {
            element.Width = width;
        }
    }
}

/// <summary>"IPhoneInterfaceDebug": bars exactly over the parts of the screen outside the safe area.</summary>
public static class UI_DebugKestrin_IPhoneInterfaceDebug_Root
{
    public const float Margin = 0f;

    public static void OnInit(VLWContainer sender, VLWContainer window) => UpdateSafeArea(sender);

    public static void UpdateSafeArea(VLWContainer sender)
    {
        SafeAreaBars.Size(sender, Margin);
        ScriptUtils.CallDelayed(SafeAreaBars.RefreshSeconds, sender, nameof(UpdateSafeArea));
    }
}

/// <summary>"IPhoneSafeAreaDebug": the same bars reaching 5 layout units into the safe area.</summary>
public static class UI_DebugKestrin_IPhoneSafeAreaDebug_Root
{
    public const float Margin = 5f;

    public static void OnInit(VLWContainer sender, VLWContainer window) => UpdateSafeArea(sender);

    public static void UpdateSafeArea(VLWContainer sender)
    {
        SafeAreaBars.Size(sender, Margin);
        ScriptUtils.CallDelayed(SafeAreaBars.RefreshSeconds, sender, nameof(UpdateSafeArea));
    }
}
