/*
 * Follows a particle effect on an element from its first showing through hiding, reuse and
 * pooling. The constructor registers a small effect under the Spark path, Elements opens a window
 * with as many containers as a test needs, and the tests then go through the static
 * UIParticleManager. Time matters: hidden effects and destroyed elements are checked only after
 * the host has run on.
 */
using Framework;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>Particle effects on elements: one clone per effect shown, reused once hidden, pooled when the element goes.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UIParticleTests : ToolkitTest
{
    private const string Spark = "FX/Spark";

    /// <summary>
    /// Builds the effect as a child named Burst, so the particle system sits one level below the
    /// object the blueprint is given.
    /// </summary>
    public UIParticleTests() => Blueprints.Register(Spark, o => new SceneObject("Burst", o.transform).AddComponent<ParticleSystem>());

    /// <summary>
    /// The random window id lets one test call this twice without registering the same id again.
    /// The elements join after Open has done its update, so each needs its own.
    /// </summary>
    private List<VLWElement> Elements(int count)
    {
        var window = Open(new VLWContainerModel { Id = "FX" + Guid.NewGuid().ToString("N"), Width = 1280f, Height = 720f });
        var elements = new List<VLWElement>();
        for (var i = 0; i < count; i++)
        {
            var element = window.AddChild(new VLWContainer { Id = "E" + i, Width = 50f, Height = 50f });
            element.Update();
            elements.Add(element);
        }

        return elements;
    }

    [Fact]
    public void Playing_twice_plays_the_same_particle_and_after_hiding_it_is_shown_again_unplayed()
    {
        var element = Elements(1)[0];

        var first = UIParticleManager.PlayParticle(element, Spark);
        Assert.True(first.Visible);
        Assert.False(first.pS!.isPlaying);
        Assert.Same(element.UISceneObject!.transform, first.particle!.transform.parent);
        // The first call only shows the particle; a second call while it is visible starts it.
        // After a removal the count starts over, which is why the last call leaves it unplayed.
        Assert.Same(first, UIParticleManager.PlayParticle(element, Spark));
        Assert.True(first.pS.isPlaying);

        UIParticleManager.RemoveParticle(element, Spark);
        Assert.False(UIParticleManager.HasParticle(element, Spark));
        Assert.False(UIParticleManager.HasAnyParticle(element));
        // The hidden particle gets 1.5 seconds to be put away, and must still be the one handed
        // back.
        Host.StepSeconds(1.5);
        var again = UIParticleManager.PlayParticle(element, Spark);

        Assert.Same(first, again);
        Assert.True(again.Visible);
        Assert.False(again.pS!.isPlaying);
        Assert.Single(UIParticleManager.GetParticleListForElement(element));
    }

    [Fact]
    public void A_missing_effect_is_logged_once_and_kept_as_a_hidden_particle_without_a_clone()
    {
        Host.Log.Expect("particle path not found: FX/Nothing");
        var element = Elements(1)[0];

        var missing = UIParticleManager.AddParticle(element, "FX/Nothing");
        // Three requests for the missing path return one object, and the log line is written by
        // the first alone, as the last assertion counts.
        Assert.Same(missing, UIParticleManager.PlayParticle(element, "FX/Nothing"));
        Assert.Same(missing, UIParticleManager.AddParticle(element, "FX/Nothing"));

        Assert.Null(missing.particle);
        Assert.False(UIParticleManager.HasAnyParticle(element));
        Assert.Single(Host.Log.Texts, t => t.Contains("particle path not found", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroyed_elements_give_their_clones_to_a_pool_of_twenty_that_later_effects_reuse()
    {
        var first = Elements(UIParticle.PoolCapacity);
        var clones = first.Select(e => UIParticleManager.AddParticle(e, Spark).particle!).ToList();

        foreach (var element in first)
        {
            element.Destroy();
        }

        // The pool is read only after a frame has followed the Destroy calls.
        Host.Step();
        var pool = SceneObjectClonePoolManager.GetPool(UIParticle.poolID);
        Assert.Equal(UIParticle.PoolCapacity, pool.capacity);
        Assert.Equal(UIParticle.PoolCapacity, pool.poolables.Count);
        Assert.All(first, e => Assert.Empty(UIParticleManager.GetParticleListForElement(e)));
        Assert.All(clones, c => Assert.False(HelmObject.IsNull(c)));

        var reused = Elements(UIParticle.PoolCapacity).Select(e => UIParticleManager.AddParticle(e, Spark).particle!).ToList();

        // Sets are compared because the order in which the pool hands clones out does not matter.
        // An unchanged poolables count shows that no extra clone was made for the second window.
        Assert.Equal(clones.ToHashSet(), reused.ToHashSet());
        Assert.Equal(UIParticle.PoolCapacity, pool.poolables.Count);
    }
}
