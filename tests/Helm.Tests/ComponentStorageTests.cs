namespace Helm.Tests;

/// <summary>
/// An object keeps its components in an array of its own, transform first: additions past the room it was made
/// with, removals anywhere, and a walk by place that sees a component added while it runs.
/// </summary>
public class ComponentStorageTests : EngineTest
{
    [Theory]
    [InlineData(4, "+a +b +c +d +e +f +g +h +i", "a b c d e f g h i")]
    [InlineData(4, "+a +b +c -b", "a c")]
    [InlineData(4, "+a +b +c -a +d", "b c d")]
    [InlineData(4, "+a +b +c -c +d +e", "a b d e")]
    [InlineData(4, "+a +b +c +d -a -d +e +f", "b c e f")]
    [InlineData(4, "+a +b +c +d +e -c -b -e +f", "a d f")]
    [InlineData(4, "+a -a", "")]
    [InlineData(6, "+a +b", "a b")]
    [InlineData(6, "+a +b +c +d +e +f -a -f +g", "b c d e g")]
    public void ComponentsKeepTheirOrderThroughAdditionsPastTheRoomAndRemovalsAnywhere(int room, string steps, string expected)
    {
        // Past four components (transform included) an object moves them all to an array; a larger room asked for
        // makes the array at once.
        var owner = new SceneObject("owner", null, room);
        var made = new Dictionary<string, Probe>();
        foreach (var step in steps.Split(' '))
        {
            var label = step[1..];
            if (step[0] == '+')
            {
                made[label] = owner.AddComponent<Probe>();
                made[label].label = label;
            }
            else
            {
                HelmObject.DestroyImmediate(made[label]);
            }
        }

        var labels = expected.Length == 0 ? [] : expected.Split(' ');
        var kept = owner.components;
        Assert.Equal(labels.Length + 1, kept.Count);
        Assert.IsType<Transform>(kept[0]);
        Assert.Same(kept[0], owner.transform);
        Assert.Same(owner, owner.transform.sceneObject);
        Assert.Same(owner.transform, owner.GetComponent<Transform>());
        Assert.Equal(labels, Enumerable.Range(1, kept.Count - 1).Select(i => ((Probe)kept[i]).label));
        Assert.Throws<ArgumentOutOfRangeException>(() => kept[kept.Count]);
        Assert.Equal(labels.FirstOrDefault(), owner.GetComponent<Probe>()?.label);
        Assert.All(made.Values.Where(p => !labels.Contains(p.label)), gone => Assert.True(gone.IsDestroyed));
    }

    [Fact]
    public void ABehaviourAddedWhileItsObjectHearsAMessageHearsTheSameMessage()
    {
        var owner = new SceneObject("owner");
        owner.AddComponent<Adder>();

        MessageDispatcher.SendToObject(owner, Message.OnPreRender);

        Assert.Equal(["adder:OnPreRender", "added:OnPreRender"], Journal.Where(line => line.EndsWith(":OnPreRender", StringComparison.Ordinal)));
    }

    private sealed class Adder : Behaviour
    {
        protected override void OnPreRender()
        {
            EngineTest.Journal.Add("adder:OnPreRender");
            sceneObject.AddComponent<Hearer>();
        }
    }

    private sealed class Hearer : Behaviour
    {
        protected override void OnPreRender() => EngineTest.Journal.Add("added:OnPreRender");
    }
}
