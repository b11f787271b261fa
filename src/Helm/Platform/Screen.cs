namespace Helm;

/// <summary>The screen (the window's drawing area) in pixels, as the backend last reported it.</summary>
public static class Screen
{
    private static ScreenState State => HelmWorld.Current.screen;

    public static int width => State.width;

    public static int height => State.height;

    public static float dpi => State.dpi;

    /// <summary>The display's refresh rate in hertz.</summary>
    public static int refreshRate => State.refreshRate;

    /// <summary>The screen's size and refresh rate now.</summary>
    public static Resolution currentResolution => new(State.width, State.height, State.refreshRate);

    /// <summary>The part of the screen free of notches and bars, in pixels from the bottom-left; the whole screen unless the backend says otherwise.</summary>
    public static Rect safeArea
    {
        get
        {
            var state = State;
            return state.safe.width > 0 && state.safe.height > 0 ? state.safe : new Rect(0, 0, state.width, state.height);
        }
    }

    /// <summary>Raised with the new width and height when the screen's size changes.</summary>
    public static event Action<int, int>? sizeChanged
    {
        add => State.sizeChanged += value;
        remove => State.sizeChanged -= value;
    }
}
