namespace Framework.Device;

/// <summary>
/// Shows the on-screen keyboard for one text entry at a time and reports how it ended: submitted, cancelled, or
/// dismissed by losing focus. The keyboard is polled once a frame. The desktop has no on-screen keyboard (the
/// physical one types into the focused field), so there an entry ends at its first poll as submitted, with its
/// default text. Main thread only.
/// </summary>
public static class MobileKeyboardHelper
{
    static MobileKeyboardHelper() => FrameworkReset.Register(static () => isOpen = false);

    public static bool isOpen { get; private set; }

    /// <summary>Starts an entry; ignored (no callback will ever be called for it) while one runs. Each callback may be null.</summary>
    public static void Open(Action<string>? Submitted, Action? Canceled, Action<string>? LostFocus, string? defaultText)
    {
        if (isOpen)
        {
            return;
        }

        _ = new KeyboardInput(Submitted, Canceled, LostFocus, defaultText ?? string.Empty, static () => isOpen = false);
        isOpen = true;
    }

    /// <summary>One entry; a phone's keyboard would also end it cancelled or dismissed, which the desktop never does.</summary>
    private sealed class KeyboardInput
    {
        private readonly string text;
        private Action<string>? submitted;
        private Action<string>? lostFocus;
        private Action? canceled;
        private Action? closed;

        public KeyboardInput(Action<string>? submitted, Action? canceled, Action<string>? lostFocus, string defaultText, Action closed)
        {
            this.submitted = submitted;
            this.canceled = canceled;
            this.lostFocus = lostFocus;
            this.closed = closed;
            text = defaultText;
            ScriptUtils.CallNextFrame(UpdateKeyboard);
        }

        /// <summary>The poll: the desktop's keyboard is done at once, so the entry is submitted with its text.</summary>
        private void UpdateKeyboard()
        {
            submitted?.Invoke(text);
            StopInput();
        }

        private void StopInput()
        {
            submitted = null;
            lostFocus = null;
            canceled = null;
            var close = closed;
            closed = null;
            close?.Invoke();
        }
    }
}
