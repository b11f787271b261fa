using Framework;
using Framework.AssetManagement;
using Framework.AssetManagement.Patch;
using Framework.SocialManagement;
using Helm;

namespace Online.Testing;

/// <summary>
/// A test component for a development scene that does not run the framework's start-up: made, it brings up the asset
/// manager with its processors, the per-frame updater and the patch manager (patched data and window files installed,
/// the asset paths pointed at the patched files once the index is loaded); while it lives it draws a panel that runs
/// the local profanity filter on a text and shows the whole result.
/// </summary>
public sealed class OnlineTestingGUI : Behaviour
{
    /// <summary>An English swear word split by colour tags, a link and bold markup, then more colour, italic, underline, strike-through, superscript and subscript.</summary>
    public const string TestText = "[ff0000]f[-][00ff00]u[-][url=https://example.invalid]c[/url][b]k[/b] then [0000ff]colour[-] [i]italic[/i] [u]underline[/u] [s]strike[/s] [sup]sup[/sup] [sub]sub[/sub]";

    private static readonly HashSet<string> PatchedExtensions = [".vld", ".vlw", ".protovld", ".protovlw"];

    public string profanityString { get; set; } = TestText;

    public string profanityServerResponse { get; private set; } = TestText;

    /// <summary>Points the asset manager at the shipped files again, then at the index's files, which override the shipped ones.</summary>
    public static void UpdateAssetManagerPaths(AssetsIndexTable indexTable)
    {
        ArgumentNullException.ThrowIfNull(indexTable);
        if (AssetManager.Instance is not { } assets)
        {
            return;
        }

        assets.ResetAssetPath();
        LocalAssetsTable.LoadAssetIndexTables();
        if (indexTable.Assets is null)
        {
            return;
        }

        foreach (var (id, path) in indexTable.Assets)
        {
            if (path is not null)
            {
                assets.AddAssetPath(id, path, AssetOrigin.PersistentDataPath);
            }
        }
    }

    protected override void Awake()
    {
        StartupProcessors.InstantiateAssetManager();
        SystemUpdater.Initialize();
        var patches = PatchManager.Instantiate();
        patches.Init(AppVersion.VersionName, UpdateAssetManagerPaths, PatchedExtensions);
        patches.Enabled = true;
    }

    protected override void OnGUI()
    {
        profanityString = GuiLayout.TextField(profanityString);
        if (GuiLayout.Button("CheckProfanity"))
        {
            profanityServerResponse = ProfanityManager.CheckText(profanityString, string.Empty).ToString();
        }

        GuiLayout.Label(profanityServerResponse);
    }
}
