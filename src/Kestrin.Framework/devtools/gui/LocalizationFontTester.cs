/*
 * Drives a debug window that puts localised texts into a test label so fonts can be checked by
 * eye. Show opens the window and finds the label, SelectLanguage loads a language's texts and
 * splits their keys, and RefreshCurrentMenuWithPrefix builds the menu level that OnGUI draws.
 * Clicking moves currentPrefix up or down the key tree or sends a text to TestEntry. The menu is
 * derived from the split keys and the prefix, so it must be rebuilt after either changes. A
 * negative currentLang makes OnGUI draw the language picker instead of the menu.
 */
using System.Collections;
using System.Numerics;
using Framework.Localization;
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// The font tester: every localised text of every language shown in the label "TestingLabel" of the window
/// "LocalizationTestScreen" (opened on the Debug layer), one at a time or in a run of one a frame, in each font of
/// <see cref="fonts"/>. Texts are browsed as a menu tree of their keys split at ".": a level lists the distinct next
/// components under the current prefix, and a component that ends a key is a text to test. Touch input of the game
/// is locked while it shows.
/// </summary>
public sealed class LocalizationFontTester : Behaviour
{
    public const string TestScreen = "LocalizationTestScreen";
    public const string TestLabel = "TestingLabel";
    private const string LockId = nameof(LocalizationFontTester);
    private const string ClickToTest = "[CLICK-TO-TEST] ";
    private static readonly Language[] Languages = Enum.GetValues<Language>();
    /// <summary>
    /// Runs parallel to Languages: the picker uses one index for both the caption and the language.
    /// </summary>
    private static readonly string[] LanguageNames = Array.ConvertAll(Languages, static l => l.ToString());
    private static LocalizationFontTester? m_instance;
    /// <summary>
    /// Captions parallel to currentMenus, filled in the same refresh so that drawing need not join
    /// strings.
    /// </summary>
    private readonly List<string> entryLabels = new();
    private string? _currentFont;

    static LocalizationFontTester() => FrameworkReset.Register(static () => m_instance = null);

    public static LocalizationFontTester Instance
    {
        // A held instance that IsNull reports as gone is replaced as well, not just a missing one.
        get
        {
            if (m_instance is null || IsNull(m_instance))
            {
                m_instance = DebugScreen.MakeTool<LocalizationFontTester>();
            }

            return m_instance;
        }
    }

    public bool visible { get; private set; }

    public VLWContainer? currentScreen { get; private set; }

    /// <summary>The selected language's value, -1 while none is selected.</summary>
    public int currentLang { get; private set; } = -1;

    public List<string> currentPrefix { get; private set; } = new();

    public IReadOnlyDictionary<string, string> langEntries { get; private set; } = new Dictionary<string, string>();

    /// <summary>
    /// Each full key mapped to its components, so "menu.main.title" gives menu, main, title. Split
    /// once per language selection and reused for each menu level.
    /// </summary>
    public Dictionary<string, string[]> langEntriesIDSplit { get; private set; } = new();

    public List<MenuItem> currentMenus { get; private set; } = new();

    public Vector2 scroll { get; private set; }

    public VLWLabel? testLabel { get; private set; }

    /// <summary>
    /// Both the sign that a run is going and the way to stop it: MultiTest checks it before each
    /// text, and "Stop Test" clears it.
    /// </summary>
    public bool multiTesting { get; private set; }

    /// <summary>The font paths to test, set from outside; empty in a tester made at run time.</summary>
    public string[] fonts { get; set; } = [];

    /// <summary>
    /// Kept when the window is closed, so the next Show resumes with the same font.
    /// </summary>
    public int currentFontIndex { get; private set; }

    /// <summary>The font being tested; a different one is applied to the test label at once.</summary>
    public string? currentFont
    {
        get => _currentFont;
        set
        {
            if (value == _currentFont)
            {
                return;
            }

            _currentFont = value;
            // Without a label the choice is only stored; TestEntry applies it later, when it
            // compares the label's font with this one.
            testLabel?.ChangeLabelFont(value);
        }
    }

    public static void Show()
    {
        var tester = Instance;
        // Opening only when hidden keeps a repeated Show from stacking a second window under the
        // same lock, while the selection below is reset in either case.
        if (!tester.visible)
        {
            tester.currentScreen = DebugScreen.Open(TestScreen, LockId);
        }

        tester.visible = true;
        tester.currentLang = -1;
        tester.currentPrefix = new();
        // Null when the window has no such child or it is not a VLWLabel; TestEntry then only
        // logs.
        tester.testLabel = tester.currentScreen?.FindChild(TestLabel, true) as VLWLabel;
        if (tester.fonts.Length > 0)
        {
            tester.currentFont = tester.fonts[tester.currentFontIndex];
        }
    }

    /// <summary>Logs the text and shows it in the test label, in the current font.</summary>
    public void TestEntry(string entryText)
    {
        HelmLog.Log(LogType.Log, entryText);
        if (testLabel is null)
        {
            return;
        }

        // Needed besides the currentFont setter, which does nothing for an unchanged path: a label
        // newly found by Show may still carry another font.
        if (testLabel.FontPath != currentFont)
        {
            testLabel.ChangeLabelFont(currentFont);
        }

        UIUtils.SetTextImpl(testLabel, true, entryText, null);
    }

    public void SelectLanguage(Language lang)
    {
        HelmLog.Log(LogType.Log, "Testing " + lang);
        langEntries = LocalizationManager.Instance.GetAllEntryForLang(lang);
        langEntriesIDSplit = new Dictionary<string, string[]>();
        foreach (var key in langEntries.Keys)
        {
            // The split must be complete before the refresh below, which reads only these arrays.
            // currentPrefix is left as it is, so a new language opens at the same level.
            langEntriesIDSplit[key] = key.Split('.');
        }

        RefreshCurrentMenuWithPrefix();
        currentLang = (int)lang;
    }

    /// <summary>The items of the level under the prefix: distinct next components, sorted by name, entries where a key ends.</summary>
    public void RefreshCurrentMenuWithPrefix()
    {
        var items = new List<MenuItem>();
        var n = currentPrefix.Count;
        foreach (var parts in langEntriesIDSplit.Values)
        {
            if (n == 0)
            {
                if (!items.Exists(i => i.name == parts[0]))
                {
                    items.Add(new MenuItem(parts[0], false));
                }

                continue;
            }

            // The length test must come first, because StartsWithPrefix indexes parts without
            // checking its length. It also drops keys that end at or above the current level.
            if (parts.Length <= n || !StartsWithPrefix(parts))
            {
                continue;
            }

            if (!items.Exists(i => i.name == parts[n]))
            {
                // With the prefix "menu", the key "menu.main.title" gives "main" as a submenu,
                // since 1 + 1 is not 3. With "menu", "main" it gives "title" as an entry, since 2
                // + 1 is 3.
                items.Add(new MenuItem(parts[n], n + 1 == parts.Length));
            }
        }

        // Ordinal order is independent of culture and puts capitals before small letters. Names
        // are distinct here, so the unstable sort cannot shuffle equal items.
        items.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name));
        currentMenus = items;
        entryLabels.Clear();
        foreach (var item in items)
        {
            entryLabels.Add(item.isEntry ? ClickToTest + item.name : item.name);
        }
    }

    /// <summary>Tests one text a frame until the list ends or <see cref="multiTesting"/> is cleared.</summary>
    public IEnumerator MultiTest(IReadOnlyList<string> entriesToTest)
    {
        // In an iterator this check runs on the first step, not when MultiTest is called.
        ArgumentNullException.ThrowIfNull(entriesToTest);
        multiTesting = true;
        foreach (var text in entriesToTest)
        {
            if (!multiTesting)
            {
                break;
            }

            TestEntry(text);
            // Gives the text one frame on screen and lets a stop request take effect before the
            // next one.
            yield return null;
        }

        multiTesting = false;
    }

    protected override void OnGUI()
    {
        if (!visible)
        {
            return;
        }

        var big = DebugUI.GetScreenLayoutRatio(0.2f, 0.1f);
        GuiLayout.BeginHorizontal();
        GuiLayout.FlexibleSpace();
        if (currentLang >= 0 && GuiLayout.Button("Test Everything", big))
        {
            TestEverything();
        }

        if (currentLang >= 0 && GuiLayout.Button("Choose Lang", big))
        {
            // The language check further down sees this at once, so the picker is drawn in the
            // same call.
            currentLang = -1;
        }

        if (GuiLayout.Button("Close Menu", big))
        {
            DebugScreen.Close(currentScreen, LockId);
            currentScreen = null;
            visible = false;
        }

        // The button is drawn even without fonts; the length test after the click keeps the modulo
        // from dividing by zero.
        if (GuiLayout.Button("Previous Font") && fonts.Length > 0)
        {
            // Adding the length before subtracting keeps the index from going negative: with 3
            // fonts, 0 becomes (0 + 3 - 1) % 3 = 2.
            currentFontIndex = (currentFontIndex + fonts.Length - 1) % fonts.Length;
            currentFont = fonts[currentFontIndex];
        }

        GuiLayout.Label(currentFont);
        if (GuiLayout.Button("Next Font") && fonts.Length > 0)
        {
            // Wraps at the end: with 3 fonts, index 2 becomes 3 % 3 = 0.
            currentFontIndex = (currentFontIndex + 1) % fonts.Length;
            currentFont = fonts[currentFontIndex];
        }

        GuiLayout.EndHorizontal();
        if (currentLang < 0)
        {
            DrawLanguagePicker(big);
            return;
        }

        DrawMenu();
    }

    private void DrawLanguagePicker(GuiLayoutOption size)
    {
        GuiLayout.BeginVertical();
        // Five buttons a row, the last row cut short by Math.Min: 12 languages would give rows of
        // 5, 5 and 2.
        for (var row = 0; row < Languages.Length; row += 5)
        {
            GuiLayout.BeginHorizontal();
            for (var i = row; i < Math.Min(row + 5, Languages.Length); i++)
            {
                if (GuiLayout.Button(LanguageNames[i], size))
                {
                    SelectLanguage(Languages[i]);
                }
            }

            GuiLayout.EndHorizontal();
        }

        GuiLayout.EndVertical();
        // Makes the menu start at its top once a language has been picked.
        scroll = Vector2.Zero;
    }

    private void DrawMenu()
    {
        var small = DebugUI.GetScreenLayoutRatio(0.1f, 0.06f);
        GuiLayout.BeginHorizontal();
        if (currentPrefix.Count > 0 && GuiLayout.Button("Back", small))
        {
            currentPrefix.RemoveAt(currentPrefix.Count - 1);
            // Rebuilt before the list below is drawn, so the items always match the shortened
            // prefix.
            RefreshCurrentMenuWithPrefix();
        }

        Gui.enabled = !multiTesting;
        if (GuiLayout.Button("Test All", small))
        {
            // The run gets its own list, so picking another language or level meanwhile does not
            // disturb it.
            StartCoroutine(MultiTest(CollectUnderPrefix()));
        }

        Gui.enabled = multiTesting;
        if (GuiLayout.Button("Stop Test", small))
        {
            multiTesting = false;
        }

        // Gui.enabled stays in force for whatever is drawn next, so it is switched back on before
        // the item list.
        Gui.enabled = true;
        GuiLayout.EndHorizontal();
        scroll = GuiLayout.BeginScrollView(scroll);
        var wide = DebugUI.GetScreenLayoutRatio(0.5f, 0.06f);
        for (var i = 0; i < currentMenus.Count && i < entryLabels.Count; i++)
        {
            var item = currentMenus[i];
            if (item.isEntry)
            {
                if (GuiLayout.Button(entryLabels[i], wide))
                {
                    TestEntry(langEntries.TryGetValue(KeyOf(item.name), out var text) ? text : string.Empty);
                }
            }
            else if (GuiLayout.Button(entryLabels[i]))
            {
                currentPrefix.Add(item.name);
                RefreshCurrentMenuWithPrefix();
                // The refresh has just replaced currentMenus and refilled entryLabels, so the loop
                // must not go on with the old index. Leaving by break still reaches EndScrollView,
                // which has to pair with BeginScrollView.
                break;
            }
        }

        GuiLayout.EndScrollView();
        GuiLayout.FlexibleSpace();
    }

    /// <summary>
    /// Runs to the end within one call, without yielding, unlike MultiTest. It leaves the last
    /// language selected and, if there are fonts, the last font.
    /// </summary>
    private void TestEverything()
    {
        // At least one pass, so that without a font list the texts still run in the current font.
        // With 3 fonts and 4 languages, 12 language passes are made.
        var fontCount = Math.Max(1, fonts.Length);
        for (var f = 0; f < fontCount; f++)
        {
            if (fonts.Length > 0)
            {
                currentFontIndex = f;
                currentFont = fonts[f];
            }

            foreach (var lang in Languages)
            {
                SelectLanguage(lang);
                foreach (var text in langEntries.Values)
                {
                    TestEntry(text);
                }
            }
        }
    }

    private List<string> CollectUnderPrefix()
    {
        var prefix = string.Join(".", currentPrefix);
        var texts = new List<string>();
        foreach (var entry in langEntries)
        {
            if (entry.Key.StartsWith(prefix, StringComparison.Ordinal))
            {
                texts.Add(entry.Value);
            }
        }

        return texts;
    }

    /// <summary>
    /// Undoes the split at the dots: the prefix "menu", "main" and the item "title" give
    /// "menu.main.title", the key to look up in langEntries.
    /// </summary>
    private string KeyOf(string itemName) => currentPrefix.Count == 0 ? itemName : string.Join(".", currentPrefix) + "." + itemName;

    /// <summary>
    /// Expects parts to be at least as long as currentPrefix; the caller checks that first.
    /// Components are compared whole, so "menus" does not match the prefix "menu".
    /// </summary>
    private bool StartsWithPrefix(string[] parts)
    {
        for (var i = 0; i < currentPrefix.Count; i++)
        {
            if (parts[i] != currentPrefix[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One item of a menu level: a key component, and whether it ends a key (a text to test).</summary>
    public readonly record struct MenuItem(string name, bool isEntry);
}
