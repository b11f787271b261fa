namespace Framework.VelmWin;

/// <summary>
/// Ties a window being opened to the opening that was in progress when it began and to the windows opened while it
/// initialises. Sub-windows complete in the order they were opened; the window is shown once its queue is empty.
/// </summary>
public sealed class OpenWindowStack
{
    public const int DefaultSize = 4;

    private readonly OpenWindowInfo _window;
    private readonly OpenWindowStack? _parent;
    private readonly Queue<OpenWindowStack> _subWindows = new(DefaultSize);
    private readonly List<OpenWindowStack> _pendingSubWindows = new(DefaultSize);
    private readonly Action onWindowInitialized;
    private readonly Action<OpenWindowStack> onSubWindowFinished;

    public OpenWindowStack(OpenWindowInfo window, OpenWindowStack? parent)
    {
        _window = window;
        _parent = parent;
        onWindowInitialized = OnWindowInitialized;
        onSubWindowFinished = OnSubWindowFinished;
        _window.Initialized += onWindowInitialized;
    }

    /// <summary>Raised when the queue of sub-windows has emptied, before the window is shown.</summary>
    public event Action<OpenWindowStack>? SubWindowsLoaded;

    /// <summary>Raised after the window is shown.</summary>
    public event Action<OpenWindowStack>? Finished;

    public OpenWindowStack? Parent => _parent;

    public OpenWindowInfo Window => _window;

    public void PushSubWindow(OpenWindowStack subWindow)
    {
        _subWindows.Enqueue(subWindow);
        subWindow.Finished += onSubWindowFinished;
    }

    public void Initialize() => _window.Initialize();

    /// <summary>
    /// Drops a sub-window whose opening failed, as if it had finished, so this window is still shown once the
    /// sub-windows before and after it are done.
    /// </summary>
    internal void AbandonSubWindow(OpenWindowStack subWindow)
    {
        subWindow.Finished -= onSubWindowFinished;
        if (_subWindows.Count > 0 && ReferenceEquals(_subWindows.Peek(), subWindow))
        {
            ProcessSubWindowFinished(subWindow, false);
        }
        else if (_subWindows.Contains(subWindow))
        {
            _pendingSubWindows.Add(subWindow);
        }
    }

    internal void StopListening() => _window.Initialized -= onWindowInitialized;

    private void OnWindowInitialized()
    {
        _window.Initialized -= onWindowInitialized;
        IsFinished();
    }

    private bool IsFinished()
    {
        if (_subWindows.Count > 0)
        {
            return false;
        }

        SubWindowsLoaded?.Invoke(this);
        _window.Initialized -= onWindowInitialized;
        _window.Show();
        Finished?.Invoke(this);
        return true;
    }

    private void OnSubWindowFinished(OpenWindowStack subWindow) => ProcessSubWindowFinished(subWindow, true);

    private void ProcessSubWindowFinished(OpenWindowStack? subWindow, bool addToPending)
    {
        while (subWindow is not null && _subWindows.Count > 0 && ReferenceEquals(_subWindows.Peek(), subWindow))
        {
            _subWindows.Dequeue();
            subWindow.Finished -= onSubWindowFinished;
            if (IsFinished())
            {
                return;
            }

            subWindow = GetNextPendingWindow();
            addToPending = false;
        }

        if (subWindow is not null && addToPending)
        {
            _pendingSubWindows.Add(subWindow);
        }
    }

    private OpenWindowStack? GetNextPendingWindow()
    {
        if (_subWindows.Count == 0)
        {
            return null;
        }

        var head = _subWindows.Peek();
        foreach (var pending in _pendingSubWindows)
        {
            if (ReferenceEquals(pending, head))
            {
                return head;
            }
        }

        return null;
    }
}
