/*
 * Compares WidgetPanel.On with a plain GetComponent lookup on objects that were given their panel
 * by adding, copying or building from a blueprint, lost it, or never had one. Each row carries a
 * factory instead of a finished object, so its history is played out inside the test itself.
 */
namespace Helm.Tests;

/// <summary>The panel of an object is found however the panel came onto it, and not once it is gone.</summary>
public sealed class PanelLookupTests : WidgetTest
{
    public static TheoryData<string, Func<SceneObject>, bool> Histories => new()
    {
        { "never given one", () => new SceneObject("plain", null), false },
        { "given one", () => WithPanel(), true },
        { "its panel destroyed", () => { var target = WithPanel(); HelmObject.DestroyImmediate(target.GetComponent<WidgetPanel>()); return target; }, false },
        { "a copy of an object with one", () => HelmObject.Instantiate(WithPanel()), true },
        { "built from a blueprint with one", () => HelmObject.Instantiate(new Blueprint("with panel", static built => built.AddComponent<WidgetPanel>())), true },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void An_object_answers_the_panel_its_components_hold(string history, Func<SceneObject> make, bool found)
    {
        var target = make();

        var panel = WidgetPanel.On(target);

        Assert.True(found == panel is not null, history);
        Assert.Same(target.GetComponent<WidgetPanel>(), panel);
    }

    private static SceneObject WithPanel()
    {
        var target = new SceneObject("with panel", null);
        // Another component goes on first, so the lookup cannot succeed merely by taking the first
        // one added.
        target.AddComponent<Sprite>();
        target.AddComponent<WidgetPanel>();
        return target;
    }
}
