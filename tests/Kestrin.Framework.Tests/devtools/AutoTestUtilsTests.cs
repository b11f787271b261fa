/*
 * Checks AutoTestUtils against a small scene: a MainMenu window with a Button nested in a bar and
 * a ClickDispatcher directly below the window. Both controls add a word to a shared list when
 * clicked, so a test can compare the returned flag with the click that really happened. The host's
 * log is the third witness, for traces and errors. Each test starts from the constructor's scene,
 * changes at most one thing and then asks for a click or for the menu state.
 */
using Framework.AutoTest;
using Helm;
using VelmWin.Events;

namespace Kestrin.Framework.Tests.Devtools;

[Collection(StaticStateCollection.Name)]
public sealed class AutoTestUtilsTests : IDisposable
{
    private readonly FrameworkHost host = new();
    private readonly SceneObject window = new("MainMenu");
    private readonly Button play;
    private readonly ClickDispatcher chest;
    private readonly List<string> clicks = [];

    /// <summary>
    /// PlayButton sits two levels below the window, so finding it takes a search deeper than direct
    /// children. One frame runs at the end, before a test changes anything.
    /// </summary>
    public AutoTestUtilsTests()
    {
        var bar = new SceneObject("Bar", window.transform);
        play = new SceneObject("PlayButton", bar.transform).AddComponent<Button>();
        play.onClick.AddListener(() => clicks.Add("play"));
        chest = new SceneObject("KickChest", window.transform).AddComponent<ClickDispatcher>();
        chest.Click += (_, _) => clicks.Add("chest");
        host.Step();
    }

    /// <summary>
    /// An empty change matches no case of the switch and leaves the scene as built. The Bar row
    /// names an object that exists but takes no clicks: the call returns false and, unlike for a
    /// missing name, logs no error.
    /// </summary>
    public static TheoryData<string, string, bool, string?> Presses => new()
    {
        // what is changed, which button, whether it is pressed, what is clicked
        { "", "PlayButton", true, "play" },
        { "", "KickChest", true, "chest" },
        { "button inactive", "PlayButton", false, null },
        { "button not interactable", "PlayButton", false, null },
        { "window's group not interactable", "PlayButton", false, null },
        { "dispatcher disabled", "KickChest", false, null },
        { "window inactive", "PlayButton", false, null },
        { "", "Bar", false, null },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_button_is_pressed_only_when_it_shows_in_an_open_window_and_takes_clicks(string change, string name, bool pressed, string? clicked)
    {
        switch (change)
        {
            case "button inactive":
                play.sceneObject.SetActive(false);
                break;
            case "button not interactable":
                play.interactable = false;
                break;
            case "window's group not interactable":
                // The button's own interactable flag stays true here; the group on its ancestor is
                // what blocks the click.
                window.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "dispatcher disabled":
                chest.enabled = false;
                break;
            case "window inactive":
                window.SetActive(false);
                break;
        }

        Assert.Equal(pressed, AutoTestUtils.ClickOnButton("MainMenu", name));
        // Comparing the whole list also catches a second click or a click on the wrong control.
        Assert.Equal(clicked is null ? [] : [clicked], clicks);
        var traces = host.Log.Texts.Where(t => t.Contains("Clicking button", StringComparison.Ordinal)).ToList();
        // The trace belongs to a click that goes through. A refused one must leave no such line.
        Assert.Equal(pressed ? [Logged("Clicking button '" + name + "' on window 'MainMenu'")] : [], traces);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_missing_button_is_an_error_and_a_window_that_is_not_open_says_nothing()
    {
        // Announced before the calls, because the first one logs an error containing this text.
        host.Log.Expect("not found");

        Assert.False(AutoTestUtils.ClickOnButton("MainMenu", "Shop"));
        // PlayButton does exist, but under MainMenu. With no EndGamePanel open the call returns
        // false, and the check below finds only the error about Shop.
        Assert.False(AutoTestUtils.ClickOnButton("EndGamePanel", "PlayButton"));

        Assert.Equal([Logged("Button 'Shop' not found on window 'MainMenu'")], host.Log.Errors);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_menu_is_showing_while_its_window_is_active()
    {
        Assert.True(AutoTestUtils.IsInMenu("MainMenu"));
        Assert.False(AutoTestUtils.IsInMenu("EndGamePanel"));
        // The object still exists after this, so the last check depends on the active flag and not
        // on finding the name.
        window.SetActive(false);
        Assert.False(AutoTestUtils.IsInMenu("MainMenu"));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the expected line with the framework's own formatter and the category AutoTestUtils
    /// uses, so the tests fix the message text without repeating the log layout.
    /// </summary>
    private static string Logged(string text) => global::Framework.Log.FormatMessage(AutoTestUtils.LogCategory, text)!;
}
