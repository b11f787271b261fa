using Framework.VelmWin;

namespace Behaviors;

/// <summary>A tab of a <see cref="TabList"/>: its key and its button.</summary>
public sealed class TabInfo
{
    public string? Name { get; set; }

    public VLWElement? Button { get; set; }
}

/// <summary>
/// Groups buttons into tabs of which one is open. Opening a tab simulates a click on its button (so the button's own
/// handlers run) and raises "OnTabSelected" (the tab list, the new index, the previous one); a button bound to its
/// tab list opens its tab once, since the click it receives from the opening finds that tab already being opened.
/// </summary>
[VLWBehaviorEvent(EventName = "OnTabSelected", ParamNameList = ["tabList", "index", "previous"], ParamTypeList = [typeof(TabList), typeof(int), typeof(int)])]
public sealed class TabList : VLWAbstractBehaviour
{
    private static readonly List<TabList> items = new();
    private readonly List<TabInfo> tabs = new();
    private int openInProgressTabIndex = -1;

    static TabList() => Framework.FrameworkReset.Register(items.Clear);

    public string? ID { get; set; }

    public int currentTabIndex { get; private set; } = -1;

    public bool allowClickOnSameTab { get; set; } = true;

    public IReadOnlyList<TabInfo> Tabs => tabs;

    public string? CurrentTabName => CurrentTab?.Name;

    public TabInfo? CurrentTab => GetTab(currentTabIndex);

    /// <summary>The first live tab list of that id, or none.</summary>
    public static TabList? Find(string? tabManagerID)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].ID == tabManagerID)
            {
                return items[i];
            }
        }

        return null;
    }

    public override void OnInit()
    {
        if (!items.Contains(this))
        {
            items.Add(this);
        }
    }

    public override void DestroyBehaviour() => items.Remove(this);

    public void RegisterTab(VLWElement tabButton, bool bindClickEvent) => RegisterTab(tabButton.Id, tabButton, bindClickEvent);

    /// <summary>Adds a tab; with <paramref name="bindClickEvent"/> a click on the button opens the tab of that key (looked up at click time).</summary>
    public void RegisterTab(string? tabKey, VLWElement tabButton, bool bindClickEvent)
    {
        tabs.Add(new TabInfo { Name = tabKey, Button = tabButton });
        if (bindClickEvent)
        {
            tabButton.BindClickEvent(_ => OpenImpl(GetTabIndex(tabKey), false));
        }
    }

    public TabInfo? GetTab(int idx) => idx >= 0 && idx < tabs.Count ? tabs[idx] : null;

    public TabInfo? GetTab(string? key)
    {
        var index = GetTabIndex(key);
        return index < 0 ? null : tabs[index];
    }

    public int GetTabIndex(string? key)
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            if (tabs[i].Name == key)
            {
                return i;
            }
        }

        return -1;
    }

    public void Open(string? tabKey) => OpenImpl(GetTabIndex(tabKey), false);

    public void Open(int tabIndex) => OpenImpl(tabIndex, false);

    /// <summary>Opens the open tab again, whatever <see cref="allowClickOnSameTab"/> says.</summary>
    public void Refresh() => OpenImpl(currentTabIndex, true);

    /// <summary>No tab open and none registered; click bindings already made on buttons stay.</summary>
    public void Clear()
    {
        currentTabIndex = -1;
        tabs.Clear();
    }

    protected override void OnDestroy() => items.Remove(this);

    private void OpenImpl(int tabIndex, bool forceRefresh)
    {
        if (tabIndex < 0 || tabIndex >= tabs.Count || tabIndex == openInProgressTabIndex)
        {
            return;
        }

        if (tabIndex == currentTabIndex && !forceRefresh && !allowClickOnSameTab)
        {
            return;
        }

        var previous = currentTabIndex;
        currentTabIndex = openInProgressTabIndex = tabIndex;
        try
        {
            tabs[tabIndex].Button?.OnClick();
            Element?.TryCallFunction("OnTabSelected", this, tabIndex, previous);
        }
        finally
        {
            openInProgressTabIndex = -1;
        }
    }
}
