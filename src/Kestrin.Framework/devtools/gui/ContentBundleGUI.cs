/*
 * Lets a developer inspect, download, remove, load and unload content bundles from an
 * immediate-mode screen. Show makes the single component and calls Init, which builds the row list
 * once from the catalogue and the bundles loaded at that moment. From then on each OnGUI pass
 * calls Refresh first, which takes a new list of loaded bundles and updates the row flags, then
 * draws the toolbar and hands each row to DrawBundle. Button presses act at once on the package
 * manager, the asset fetcher or the bundle itself, and the rows pick up the result at a later
 * Refresh. Close undoes Show: it gives back the window and the lock, then destroys the scene
 * object.
 */
using System.Globalization;
using System.Numerics;
using Framework.AssetManagement;
using Framework.AssetManagement.Patch;
using Framework.VelmWin;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// The content-bundle browser: every bundle of the catalogue, then every loaded bundle the catalogue lacks, one row
/// each with its usage, its download state, a Download or Remove button for downloadable bundles and Load or Unload,
/// under a toolbar "REFRESH", "REMOVE ALL" (downloadable packages), "UNLOAD ALL" and "X". Shown over the black debug
/// window with the game's touch input locked under "ContentBundleGUI"; the names are listed once per
/// <see cref="Show"/>, the loaded flags refreshed at every pass.
/// </summary>
public sealed class ContentBundleGUI : Behaviour
{
    /// <summary>
    /// Names the scene object and also identifies the touch lock, so Init and Close must pass the
    /// same value or the lock taken on opening is not released.
    /// </summary>
    public const string LogId = "ContentBundleGUI";
    public const string COL_NAME = "Name";
    public const string COL_USAGE = "Usage";
    public const string COL_STATUS = "Status";
    public const string COL_PACKAGE_ACTION = "PackageAction";
    public const string COL_LOADING_ACTION = "LoadingAction";
    public const string COL_SCROLLBAR = "Scroll";
    public const float bigButtonHeightRatio = 0.07f;
    private static ContentBundleGUI? instance;
    /// <summary>
    /// The weights add up to 90, not 100, so read them as shares relative to each other.
    /// GetColumnSizeX multiplies the converter's result by the screen width.
    /// </summary>
    private readonly WeightToRatioConverter<string> columnSizes = new()
    {
        { COL_NAME, 25f },
        { COL_USAGE, 15f },
        { COL_STATUS, 15f },
        { COL_PACKAGE_ACTION, 15f },
        { COL_LOADING_ACTION, 15f },
        { COL_SCROLLBAR, 5f },
    };

    /// <summary>
    /// These three styles are built during the first drawing pass, because they are copied from the
    /// current skin, and are then kept for the life of the component.
    /// </summary>
    private GuiStyle? rowStyle;
    private GuiStyle? oddRowStyle;
    private GuiStyle? verticalBar;

    static ContentBundleGUI() => FrameworkReset.Register(static () => instance = null);

    public static ContentBundleGUI? Instance => instance;

    public VLWContainer? currentScreen { get; private set; }

    public IReadOnlyList<ContentBundle> loadedBundles { get; private set; } = [];

    public List<BundleDesc> bundles { get; } = new();

    public Vector2 scrollPosition { get; private set; }

    public static void Show()
    {
        // The reference can outlive its object when the object is destroyed without Close, so a
        // dead instance counts as none and a new browser is made.
        if (instance is not null && !IsNull(instance))
        {
            return;
        }

        instance = new SceneObject(LogId).AddComponent<ContentBundleGUI>();
        instance.Init();
    }

    public static void Close()
    {
        if (instance is null)
        {
            return;
        }

        // The static reference is cleared first, so OnGUI draws nothing more for this component.
        // The window and the lock are given back even when the object is already dead; only
        // Destroy needs a live one.
        var closing = instance;
        instance = null;
        DebugScreen.Close(closing.currentScreen, LogId);
        closing.currentScreen = null;
        if (!IsNull(closing))
        {
            Destroy(closing.sceneObject);
        }
    }

    /// <summary>Opens the black window and takes the touch lock, then lists the bundles.</summary>
    public void Init()
    {
        currentScreen = DebugScreen.Open(DebugScreen.EmptyBlackScreen, LogId);
        bundles.Clear();
        var config = ContentBundleConfig.Instance;
        var loaded = AssetBundleList();
        foreach (var description in config.bundleDescriptions)
        {
            Add(description.name, config, loaded);
        }

        // The name check runs against the growing list, so a loaded bundle that is in the
        // catalogue, or that shares its name with one just added, gets no second row.
        foreach (var bundle in loaded)
        {
            if (!bundles.Exists(b => b.name == bundle.name))
            {
                Add(bundle.name, config, loaded);
            }
        }
    }

    /// <summary>
    /// Changes only the flags and never the row list: Unload calls this while OnGUI is walking the
    /// rows, and adding or removing one there would break that loop. A bundle outside the catalogue
    /// that is loaded after Init therefore gets its row at the next Show.
    /// </summary>
    public void Refresh()
    {
        loadedBundles = AssetBundleList();
        foreach (var bundle in bundles)
        {
            bundle.isLoaded = IsLoaded(bundle.name);
        }
    }

    public GuiLayoutOption GetColumnSizeX(string column) => GuiLayout.Width(columnSizes.GetWeight(column) * Screen.width);

    /// <summary>One row: name (green while loaded), usage, status, package button, load button.</summary>
    public void DrawBundle(BundleDesc desc)
    {
        ArgumentNullException.ThrowIfNull(desc);
        // Rows 1, 3, 5 and so on get the faint white background. A description that is not in the
        // list has index -1, and -1 % 2 is -1, so it gets the plain style.
        var index = bundles.IndexOf(desc);
        rowStyle ??= new GuiStyle(Gui.skin.box);
        oddRowStyle ??= new GuiStyle(Gui.skin.box) { normal = { background = DebugUI.GetWhiteTexture() } };
        GuiLayout.BeginHorizontal(index % 2 == 1 ? oddRowStyle : rowStyle);
        var label = DebugUI.defaultScaledLabelStyle;
        var button = DebugUI.defaultScaledButtonStyle;
        var expand = GuiLayout.ExpandWidth(true);
        // The label style is shared with the other developer tools, so its colour is saved here
        // and put back right after the name is drawn.
        var textColor = label.normal.textColor;
        if (IsLoaded(desc.name))
        {
            label.normal.textColor = Color.green;
        }

        GuiLayout.Label(desc.name, label, GetColumnSizeX(COL_NAME), expand);
        label.normal.textColor = textColor;
        GuiLayout.Label(desc.desc is { } d ? UsageName(d.usage) : "~", label, GetColumnSizeX(COL_USAGE), expand);
        var downloadable = desc.desc is { usage: ContentBundleUsage.Downloadable };
        // Without a package manager the status is None, so the row shows Download and a press does
        // nothing.
        var status = downloadable ? PackageManager.Instance?.GetStatus(desc.name) ?? PackageManager.PackageStatus.None : PackageManager.PackageStatus.None;
        GuiLayout.Label(downloadable ? StatusText(desc.name, status) : string.Empty, label, GetColumnSizeX(COL_STATUS), expand);
        if (!downloadable)
        {
            // The empty label fills the column so that the load button stays aligned with the
            // other rows.
            GuiLayout.Label(string.Empty, label, GetColumnSizeX(COL_PACKAGE_ACTION), expand);
        }
        else if (status != PackageManager.PackageStatus.None)
        {
            // Offered for every status but None, so a pending or running download can be removed
            // as well.
            if (GuiLayout.Button("Remove", button, GetColumnSizeX(COL_PACKAGE_ACTION)))
            {
                PackageManager.Instance?.Remove(desc.name);
            }
        }
        else if (GuiLayout.Button("Download", button, GetColumnSizeX(COL_PACKAGE_ACTION)))
        {
            PackageManager.Instance?.Require(desc.name, null);
        }

        var buttonColor = button.normal.textColor;
        button.normal.textColor = desc.isLoaded ? Color.red : Color.green;
        // The press is only remembered here; the shared button colour is restored before anything
        // is loaded or unloaded, so a failure there cannot leave it red or green.
        var pressed = GuiLayout.Button(desc.isLoaded ? "Unload" : "Load", button, GetColumnSizeX(COL_LOADING_ACTION));
        button.normal.textColor = buttonColor;
        if (pressed && desc.isLoaded)
        {
            Unload(desc.name);
        }
        else if (pressed)
        {
            new AssetFetcher<object>(desc.name).Fetch(null, null, 0.1f);
        }

        GuiLayout.EndHorizontal();
    }

    protected override void OnGUI()
    {
        // Stops a component that was closed or replaced by a newer one from drawing.
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        Refresh();
        var height = Screen.height * bigButtonHeightRatio;
        var button = DebugUI.defaultScaledButtonStyle;
        var tall = GuiLayout.Height(height);
        GuiLayout.BeginHorizontal(DebugUI.GetScreenLayoutRatio(1f, bigButtonHeightRatio));
        if (GuiLayout.Button("REFRESH", button, tall))
        {
            Refresh();
        }

        if (GuiLayout.Button("REMOVE ALL", button, tall))
        {
            // Goes by usage and not by status, so Remove is also called for packages that were
            // never downloaded.
            foreach (var bundle in bundles)
            {
                if (bundle.desc is { usage: ContentBundleUsage.Downloadable })
                {
                    PackageManager.Instance?.Remove(bundle.name);
                }
            }
        }

        if (GuiLayout.Button("UNLOAD ALL", button, tall))
        {
            // Walks a copy, so the loop does not depend on the list staying unchanged while
            // bundles unload. The row flags follow at the next Refresh.
            foreach (var bundle in loadedBundles.ToArray())
            {
                bundle.Unload(false);
            }
        }

        if (GuiLayout.Button("X", button, GuiLayoutOption.Size(Screen.width * 0.05f, height)))
        {
            // The row must be ended before leaving early, as each BeginHorizontal needs its
            // EndHorizontal. Nothing below may draw once Close has run.
            GuiLayout.EndHorizontal();
            Close();
            return;
        }

        GuiLayout.EndHorizontal();
        // Widening a copy leaves the skin's own scroll bar alone; the width is set at every pass
        // so that it follows the screen size.
        verticalBar ??= new GuiStyle(Gui.skin.verticalScrollbar);
        verticalBar.fixedWidth = columnSizes.GetWeight(COL_SCROLLBAR) * Screen.width;
        scrollPosition = GuiLayout.BeginScrollView(scrollPosition, Gui.skin.horizontalScrollbar, verticalBar);
        GuiLayout.BeginVertical();
        foreach (var bundle in bundles)
        {
            DrawBundle(bundle);
        }

        GuiLayout.EndVertical();
        GuiLayout.EndScrollView();
        if (CloudDebugFunctionManager.IsUpdating)
        {
            GuiLayout.Label("Updating...", DebugUI.defaultScaledLabelStyle);
        }
    }

    private static IReadOnlyList<ContentBundle> AssetBundleList() => ContentBundle.GetAllLoadedContentBundles();

    private static string UsageName(ContentBundleUsage usage) => usage switch
    {
        ContentBundleUsage.IgnoreResource => "IgnoreResource",
        ContentBundleUsage.KeepAsResource => "KeepAsResource",
        ContentBundleUsage.IncludeInBuild => "IncludeInBuild",
        ContentBundleUsage.Downloadable => "Downloadable",
        _ => usage.ToString(),
    };

    /// <summary>
    /// Progress is a fraction shown unrounded, so 0.5 gives "50%"; version 3 gives "v3". A missing
    /// manager gives "0%" or "v0".
    /// </summary>
    private static string StatusText(string name, PackageManager.PackageStatus status) => status switch
    {
        PackageManager.PackageStatus.Downloading => ((PackageManager.Instance?.GetProgress(name) ?? 0f) * 100f).ToString(CultureInfo.InvariantCulture) + "%",
        PackageManager.PackageStatus.Downloaded => "v" + (PatchManager.Instance?.GetPackageVersion(name) ?? 0).ToString(CultureInfo.InvariantCulture),
        PackageManager.PackageStatus.Pending => "Pending",
        _ => "None",
    };

    /// <summary>
    /// Matches by exact name. A bundle without a description gets an empty dependency list;
    /// otherwise the dependencies are copied into a list of the row's own.
    /// </summary>
    private void Add(string name, ContentBundleConfig config, IReadOnlyList<ContentBundle> loaded)
    {
        var description = config.GetBundleDescription(name);
        var found = false;
        foreach (var bundle in loaded)
        {
            found |= bundle.name == name;
        }

        bundles.Add(new BundleDesc(name, description, found, description is null ? [] : [.. description.dependencies]));
    }

    /// <summary>
    /// Reads the list taken by the last Refresh, which is empty until the first drawing pass.
    /// </summary>
    private bool IsLoaded(string name)
    {
        foreach (var bundle in loadedBundles)
        {
            if (bundle.name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// When several loaded bundles share the name, the last one is unloaded. If none matches, the
    /// mismatch is logged and not thrown, and the closing Refresh corrects the row's flag for the
    /// rest of the pass.
    /// </summary>
    private void Unload(string name)
    {
        ContentBundle? found = null;
        foreach (var bundle in loadedBundles)
        {
            if (bundle.name == name)
            {
                found = bundle;
            }
        }

        if (found is null)
        {
            Log.Error("Bundle '{0}' is set as LOADED although it hasn't been", name);
        }
        else
        {
            found.Unload(false);
        }

        Refresh();
    }

    /// <summary>One listed bundle: its name, its catalogue description (none for a bundle the catalogue lacks), whether it is loaded, its dependencies.</summary>
    public sealed class BundleDesc(string name, ContentBundleDescription? desc, bool isLoaded, List<string> dependencies)
    {
        public string name { get; } = name;

        public ContentBundleDescription? desc { get; } = desc;

        public bool isLoaded { get; set; } = isLoaded;

        public List<string> dependencies { get; } = dependencies;
    }
}
