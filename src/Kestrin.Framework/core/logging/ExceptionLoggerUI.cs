/*
 * Builds and drives the window that shows logged errors one at a time. Install creates the window,
 * a view on a separate object and the ExceptionLogger, then starts the logger's routine on that
 * view. Control runs in a circle: the routine calls Show, a tapped answer button calls the logger,
 * and the logger calls back SetErrorCount and Hide, after which the next queued error can be
 * shown. The view keeps only display state, namely the open sections and whether it holds the
 * touch lock; the queue and the answers belong to the logger.
 */
using System.Numerics;
using Framework.Device;
using Framework.VelmWin;
using Helm;

namespace Framework;

/// <summary>
/// The error pop-up's window: a dimmed full-screen backdrop (it takes the touches meant for what lies beneath), a
/// panel with the error's type, its message in a scroll area, the pending-error counter, the folding stack-trace
/// and about sections and the fix, share, whitelist and close buttons. While an error is shown the game's touch
/// dispatcher is locked under "ExceptionLogger"; the pop-up's own buttons use the window toolkit's touches.
/// </summary>
public sealed class ExceptionLoggerUI : Behaviour, IExceptionLoggerView
{
    public const string WindowId = "ExceptionLoggerUI";
    public const string LockId = "ExceptionLogger";
    public const string stacktraceButtonClosed = "► Stacktrace ◄";
    public const string stacktraceButtonOpenned = "▼ Stacktrace ▼";
    public const string DimColour = "000000";
    public const string PanelColour = "2B2F3A";
    public const string TitleColour = "FF5050";
    public const string ButtonColour = "2E8BFF";
    public const string CloseColour = "B03030";

    /// <summary>The pop-up's panel depth: above every window the game opens.</summary>
    private const int PopUpDepth = 10000;

    /// <summary>
    /// Describes rules that ExceptionLogger carries out, so the two must change together: Fix and
    /// Share remove queued copies of the error, Whitelist leaves them in the queue.
    /// </summary>
    private const string AboutText = "Errors with the same stack trace count as one. Fix: hide this one. Share: copy it to the clipboard. Whitelist: show its next copy again. Close: stop showing errors.";

    /// <summary>
    /// Null until Attach runs; Show and Hide check it before touching the window.
    /// </summary>
    private VLWContainer? window;
    /// <summary>
    /// Whether this pop-up holds the touch lock, so that one LockControl is matched by one
    /// UnlockControl.
    /// </summary>
    private bool locked;

    public VLWLabel? titleText { get; private set; }

    public VLWScrollArea? messageScroll { get; private set; }

    public VLWLabel? messageText { get; private set; }

    public VLWElement? errorCountContainer { get; private set; }

    public VLWLabel? errorCountText { get; private set; }

    public VLWLabel? aboutText { get; private set; }

    public VLWButton? aboutButton { get; private set; }

    public VLWElement? aboutContainer { get; private set; }

    public bool aboutIsOpen { get; private set; }

    public VLWLabel? stacktraceText { get; private set; }

    public VLWButton? stacktraceButton { get; private set; }

    public VLWElement? stacktraceContainer { get; private set; }

    public bool stacktraceIsOpen { get; private set; }

    public VLWButton? fixButton { get; private set; }

    public VLWButton? shareButton { get; private set; }

    public VLWButton? whitelistButton { get; private set; }

    public VLWButton? closeButton { get; private set; }

    /// <summary>Whether an error is on screen.</summary>
    public bool IsShown => window is { Visible: true };

    /// <summary>The logger that feeds this pop-up; the caller adds it to the logging facade.</summary>
    public ExceptionLogger? Logger { get; private set; }

    /// <summary>
    /// Builds the pop-up's window under <paramref name="uiRoot"/> (registered with the window manager, hidden) and
    /// its view on an object of its own that survives scene changes and runs the pop-up routine, makes the logger
    /// that feeds it and binds the four answers.
    /// </summary>
    public static ExceptionLoggerUI Install(VLWWindowManager manager, Transform uiRoot)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(uiRoot);
        manager.RegisterWindow([Model()], "UI/" + WindowId);
        // The registered window serves as the template; the copy is the one placed under the root
        // and shown.
        var built = new WindowInfo(manager.GetRegisteredWindow(WindowId)).GetCopy();
        built.UISceneObject!.transform.SetParent(uiRoot, false);
        built.AddPanel().depth = PopUpDepth;
        // The routine runs on an object apart from the window, so hiding the window between errors
        // does not touch the object that runs it.
        var runner = new SceneObject(WindowId);
        DontDestroyOnLoad(runner);
        var view = runner.AddComponent<ExceptionLoggerUI>();
        var logger = new ExceptionLogger(view);
        view.Logger = logger;
        view.Attach(built, logger);
        // Started only after Attach. ShowNext takes an error off the queue and marks it visible
        // before calling Show, so with no window the error would count as shown with no button to
        // answer it, and later errors would wait behind it.
        view.StartCoroutine(logger.PopUpRoutine());
        return view;
    }

    /// <summary>
    /// Called by ExceptionLogger.ShowNext, which passes at most the first 15 lines of the trace,
    /// each with "&gt; " in front.
    /// </summary>
    public void Show(ExceptionLogger.ErrorInfo error, string stacktraceLines)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (window is null)
        {
            return;
        }

        window.Visible = true;
        titleText!.Text = error.type.ToString();
        messageText!.Text = error.message;
        stacktraceText!.Text = stacktraceLines;
        window.Update();
        // Without this, a long message could open at the position where the previous one was left.
        messageScroll!.ScrollToTop(false);
        // With no touch dispatcher nothing is locked and the flag stays false, so Hide will not
        // release a lock that was never taken.
        if (Finger.Instance is { } finger && !locked)
        {
            finger.LockControl(LockId);
            locked = true;
        }
    }

    /// <summary>
    /// Can be called repeatedly: the lock is released only if held, and the flag is cleared even
    /// when the dispatcher has gone in the meantime.
    /// </summary>
    public void Hide()
    {
        if (window is not null)
        {
            window.Visible = false;
        }

        if (locked && Finger.Instance is { } finger)
        {
            finger.UnlockControl(LockId);
        }

        locked = false;
    }

    /// <summary>
    /// The count includes the error on screen, so the badge appears only when others wait: one
    /// shown and none queued gives 1 and no badge, one shown and two queued gives "3". Moving an
    /// error from the queue to the screen leaves the sum unchanged.
    /// </summary>
    public void SetErrorCount(int count)
    {
        if (errorCountContainer is null)
        {
            return;
        }

        errorCountContainer.Visible = count > 1;
        errorCountText!.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Share sends the message and the whole stack trace here, not just the lines on screen.
    /// </summary>
    public void CopyToClipboard(string text) => Clipboard.SetText(text);

    /// <summary>
    /// Releases the touch lock if the view is destroyed while an error is shown; otherwise the
    /// game's touches would stay locked.
    /// </summary>
    protected override void OnDestroy() => Hide();

    /// <summary>
    /// The ids are a contract with Attach, which looks elements up by them, and the outer id must
    /// be the one Install asks the manager for.
    /// </summary>
    private static VLWContainerModel Model() => new()
    {
        Id = WindowId,
        Children =
        [
            new VLWContainerModel
            {
                Id = "Root",
                Anchor = "Top, Bottom, Left, Right",
                Children =
                [
                    new VLWButtonModel { Id = "Dim", Anchor = "Top, Bottom, Left, Right", Color = DimColour, Opacity = 0.6f, Text = string.Empty },
                    new VLWImageModel { Id = "Panel", Width = 900f, Height = 560f, Color = PanelColour },
                    new VLWLabelModel { Id = "Title", Y = 240f, Width = 600f, Height = 50f, TextColor = TitleColour, TextSize = 40 },
                    new VLWContainerModel
                    {
                        Id = "Count", X = 390f, Y = 240f, Width = 70f, Height = 50f,
                        Children =
                        [
                            new VLWImageModel { Id = "Badge", Width = 60f, Height = 44f, Color = TitleColour },
                            new VLWLabelModel { Id = "CountText", Width = 60f, Height = 44f, TextColor = "FFFFFF", TextSize = 28 },
                        ],
                    },
                    new VLWScrollAreaModel
                    {
                        Id = "MessageScroll", Y = 120f, Width = 840f, Height = 150f, ScrollMovement = VLWScrollMovement.Vertical,
                        Children = [new VLWLabelModel { Id = "Message", Width = 820f, Height = 150f, TextColor = "FFFFFF", TextSize = 24 }],
                    },
                    new VLWButtonModel { Id = "StacktraceButton", X = -220f, Y = 10f, Width = 360f, Height = 44f, Color = PanelColour, Text = stacktraceButtonClosed, TextColor = "C0C0C0", TextSize = 24 },
                    new VLWButtonModel { Id = "AboutButton", X = 220f, Y = 10f, Width = 360f, Height = 44f, Color = PanelColour, Text = "About", TextColor = "C0C0C0", TextSize = 24 },
                    new VLWContainerModel
                    {
                        Id = "Stacktrace", X = -215f, Y = -90f, Width = 410f, Height = 150f,
                        Children = [new VLWLabelModel { Id = "StacktraceText", Width = 410f, Height = 150f, TextColor = "A0A0A0", TextSize = 18 }],
                    },
                    new VLWContainerModel
                    {
                        Id = "About", X = 215f, Y = -90f, Width = 410f, Height = 150f,
                        Children = [new VLWLabelModel { Id = "AboutText", Width = 410f, Height = 150f, TextColor = "A0A0A0", TextSize = 18, Text = AboutText }],
                    },
                    AnswerButton("Fix", -330f, ButtonColour),
                    AnswerButton("Share", -110f, ButtonColour),
                    AnswerButton("Whitelist", 110f, ButtonColour),
                    AnswerButton("Close", 330f, CloseColour),
                ],
            },
        ],
    };

    /// <summary>
    /// The id is also the caption. Callers place the buttons 220 apart; at a width of 200 that
    /// leaves gaps of 20.
    /// </summary>
    private static VLWButtonModel AnswerButton(string id, float x, string colour) =>
        new() { Id = id, X = x, Y = -220f, Width = 200f, Height = 60f, Color = colour, Text = id, TextColor = "FFFFFF", TextSize = 28 };

    /// <summary>
    /// A missing id throws here and an element of another type fails the cast, so a mismatch with
    /// Model shows up during Install and not when the first error arrives.
    /// </summary>
    private static T Find<T>(VLWContainer root, string id)
        where T : VLWElement => (T)(root.FindChild(id, true) ?? throw new InvalidOperationException("The error pop-up has no element " + id));

    /// <summary>
    /// Fills the element properties that Show and the toggles use without null checks, binds the
    /// buttons, and leaves the window hidden.
    /// </summary>
    private void Attach(VLWContainer built, ExceptionLogger logger)
    {
        window = built;
        titleText = Find<VLWLabel>(built, "Title");
        messageScroll = Find<VLWScrollArea>(built, "MessageScroll");
        messageText = Find<VLWLabel>(built, "Message");
        errorCountContainer = Find<VLWElement>(built, "Count");
        errorCountText = Find<VLWLabel>(built, "CountText");
        aboutText = Find<VLWLabel>(built, "AboutText");
        aboutButton = Find<VLWButton>(built, "AboutButton");
        aboutContainer = Find<VLWElement>(built, "About");
        stacktraceText = Find<VLWLabel>(built, "StacktraceText");
        stacktraceButton = Find<VLWButton>(built, "StacktraceButton");
        stacktraceContainer = Find<VLWElement>(built, "Stacktrace");
        fixButton = Find<VLWButton>(built, "Fix");
        shareButton = Find<VLWButton>(built, "Share");
        whitelistButton = Find<VLWButton>(built, "Whitelist");
        closeButton = Find<VLWButton>(built, "Close");
        // The models of Panel and Badge give a colour but no image, so both get a plain white
        // texture.
        Find<VLWImage>(built, "Panel").Texture = Texture2D.whiteTexture;
        Find<VLWImage>(built, "Badge").Texture = Texture2D.whiteTexture;
        // An empty handler: a tap on the backdrop gives no answer and leaves the error open.
        Find<VLWButton>(built, "Dim").BindClickEvent(static _ => { });
        fixButton.BindClickEvent(_ => logger.Fix());
        shareButton.BindClickEvent(_ => logger.Share());
        whitelistButton.BindClickEvent(_ => logger.Whitelist());
        // Close also ends the logger's routine, so no further error is shown.
        closeButton.BindClickEvent(_ => logger.Close());
        stacktraceButton.BindClickEvent(_ => ToggleStacktrace());
        aboutButton.BindClickEvent(_ => ToggleAbout());
        built.OnInit(false);
        built.ResolveAsset();
        built.Update();
        // The scroll area has a panel of its own; at 10001 it lies one above the window's 10000,
        // so the message is not hidden behind the window's own panel.
        if (messageScroll.UISceneObjectPanel is { } clip)
        {
            clip.depth = PopUpDepth + 1;
        }

        // Matches the starting state of the two open flags, which are false, and the closed
        // caption set in the model.
        stacktraceContainer.Visible = false;
        aboutContainer.Visible = false;
        errorCountContainer.Visible = false;
        built.Visible = false;
    }

    /// <summary>
    /// The flag outlives the error: Show does not reset it, so a section left open is still open
    /// for the next error.
    /// </summary>
    private void ToggleStacktrace()
    {
        stacktraceIsOpen = !stacktraceIsOpen;
        stacktraceContainer!.Visible = stacktraceIsOpen;
        stacktraceButton!.Text = stacktraceIsOpen ? stacktraceButtonOpenned : stacktraceButtonClosed;
    }

    /// <summary>
    /// Works like ToggleStacktrace, except that the button keeps its caption.
    /// </summary>
    private void ToggleAbout()
    {
        aboutIsOpen = !aboutIsOpen;
        aboutContainer!.Visible = aboutIsOpen;
    }
}
