using Helm;

namespace Framework.Localization;

/// <summary>
/// Shows the text of a localisation key on the label of its own object: the key set in the scene, or else the
/// label's authored text, taken once as the key. It localises when it starts and each time it is enabled; a
/// change of language reaches every such label on the next frame.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private static readonly List<LocalizedText> all = [];
    private static bool refreshPending;

    /// <summary>The key; when empty, the label's authored text serves as the key.</summary>
    public string localizationKey = string.Empty;

    private Label? textComp;

    static LocalizedText() => FrameworkReset.Register(static () => refreshPending = false);

    /// <summary>Localises every localised label that exists, active or not.</summary>
    public static void LocalizeAll()
    {
        refreshPending = false;
        FindObjectsOfType(all, includeInactive: true);
        foreach (var text in all)
        {
            text.Localize();
        }

        all.Clear();
    }

    public void Localize()
    {
        if (textComp is null)
        {
            textComp = GetComponent<Label>();
            if (textComp is not null && string.IsNullOrEmpty(localizationKey))
            {
                localizationKey = textComp.text;
            }
        }

        if (string.IsNullOrEmpty(localizationKey) || textComp is null)
        {
            return;
        }

        textComp.text = LocalizationManager.Instance.Get(localizationKey);
    }

    protected override void Start() => Localize();

    protected override void OnEnable()
    {
        WatchLanguage();
        Localize();
    }

    /// <summary>One refresh of every label on the frame after a language change, however many labels there are.</summary>
    private static void WatchLanguage()
    {
        LocalizationManager.onLanguageChanged -= ScheduleRefresh;
        LocalizationManager.onLanguageChanged += ScheduleRefresh;
    }

    private static void ScheduleRefresh()
    {
        if (!refreshPending)
        {
            refreshPending = true;
            ScriptUtils.CallNextFrame(LocalizeAll);
        }
    }
}
