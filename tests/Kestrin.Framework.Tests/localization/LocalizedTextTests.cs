/*
 * Checks how LocalizedText puts the text of a key into the Label beside it, and when a language
 * switch becomes visible. The constructor writes the strings before a test first uses the manager;
 * each test then builds its objects and, where needed, lets a frame pass with world.Step.
 */
using Framework.Localization;
using Helm;

namespace Kestrin.Framework.Tests.localization;

[Collection(StaticStateCollection.Name)]
public sealed class LocalizedTextTests : IDisposable
{
    private readonly LocalizationWorld world = new();

    public LocalizedTextTests()
    {
        world.Strings("EN", "strings", ("Common.Ready", "Ready!"), ("Common.Loading", "Loading..."));
        // French has no Common.Loading, so a label with that key shows the key itself after the
        // switch.
        world.Strings("FR", "strings", ("Common.Ready", "Prêt !"));
    }

    public void Dispose() => world.Dispose();

    /// <summary>A label authored as a scene would hold it: text and key set before the object is shown.</summary>
    private static Label LabelWith(string text, string key = "")
    {
        var authored = new SceneObject("Label");
        // The object stays inactive until text and key are both set, so LocalizedText is not
        // enabled with an empty key.
        authored.SetActive(false);
        var label = authored.AddComponent<Label>();
        label.text = text;
        authored.AddComponent<LocalizedText>().localizationKey = key;
        authored.SetActive(true);
        return label;
    }

    [Fact]
    public void TheAuthoredTextIsTheKeyAndStaysTheKeyAfterADisableAndEnable()
    {
        var label = LabelWith("Common.Ready");
        world.Step();
        Assert.Equal("Ready!", label.text);

        LocalizationWorld.Manager.SetLanguage(Language.FRENCH);
        // The label now shows "Ready!". Were the key read from it again on enable, that text would
        // be looked up and the French would never appear.
        label.sceneObject.SetActive(false);
        label.sceneObject.SetActive(true);

        Assert.Equal("Prêt !", label.text);
    }

    [Fact]
    public void ASwitchOfLanguageReachesEveryShownTextOnTheNextFrame()
    {
        var ready = LabelWith("Common.Ready");
        var loading = LabelWith("ignored", "Common.Loading");
        var hidden = LabelWith("Common.Ready");
        hidden.sceneObject.SetActive(false);
        world.Step();
        Assert.Equal(("Ready!", "Loading..."), (ready.text, loading.text));

        LocalizationWorld.Manager.SetLanguage(Language.FRENCH);
        Assert.Equal("Ready!", ready.text);
        world.Step();

        // The hidden label was never reactivated, yet it has the French text too.
        Assert.Equal(("Prêt !", "Common.Loading", "Prêt !"), (ready.text, loading.text, hidden.text));
    }

    [Fact]
    public void ALabelWithNeitherTextNorKeyIsLeftAloneAndAnObjectWithoutALabelDoesNothing()
    {
        var empty = LabelWith(string.Empty);
        var bare = new SceneObject("Bare").AddComponent<LocalizedText>();
        bare.localizationKey = "Common.Ready";
        world.Step();

        LocalizedText.LocalizeAll();

        Assert.Equal(string.Empty, empty.text);
    }
}
