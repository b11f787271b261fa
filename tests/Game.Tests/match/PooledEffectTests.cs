/*
 * Checks that an effect copy taken back from BlueprintPool is indistinguishable from a newly
 * instantiated one. One copy is spawned, altered, aged and released; the next spawn must hand back
 * that same object, which is then stepped side by side with a fresh instance. Looks turns each
 * effect into text, and the texts must match on 150 successive frames.
 */
using System.Globalization;
using System.Numerics;
using Game.Match;
using Helm;

namespace Game.Tests.match;

/// <summary>The match's effects come from pools: a copy that has lived a whole life and is taken again plays as a new one.</summary>
[Collection("broker")]
public sealed class PooledEffectTests : IDisposable
{
    private static readonly Vector3 Where = new(3f, 0f, -2f);
    private static readonly Quaternion Facing = HelmMath.Euler(0f, 40f, 0f);
    private readonly MatchWorld world = new();

    public static TheoryData<string> Effects => new(
        PowerEffects.FireBurst, PowerEffects.BallFire, PowerEffects.SpeedBurst, PowerEffects.SpeedLines, PowerEffects.ShieldParticle,
        PowerEffects.PlayerShieldBlue, PowerEffects.TeleportBeam, PowerEffects.BallComet, PowerEffects.Explosion, PowerEffects.JumpFlare,
        PowerEffects.ChargeWedge, PowerEffects.StunStars, PowerEffects.GoalConfetti, PowerEffects.MineObject, PowerEffects.FreezeObject);

    [Theory]
    [MemberData(nameof(Effects))]
    public void AReusedEffectLooksFrameByFrameAsANewOneAndGoesAtTheSameFrame(string path)
    {
        var blueprint = Blueprints.Load(path)!;
        var used = BlueprintPool.Spawn(blueprint, Where, Facing);
        // The new name and tripled scale are marks that a respawn has to wipe out, since Looks
        // reports both.
        used.name = "renamed";
        used.transform.localScale = new Vector3(3f);
        world.Host.Step(150);
        BlueprintPool.Release(used);
        world.Host.Step();

        var reused = BlueprintPool.Spawn(blueprint, Where, Facing);
        var fresh = HelmObject.Instantiate(blueprint, Where, Facing);

        // Without this check the comparison could pass on two new copies and prove nothing about
        // reuse.
        Assert.Same(used, reused);
        for (var frame = 0; frame < 150; frame++)
        {
            Assert.Equal(Looks(fresh), Looks(reused));
            world.Host.Step();
        }
    }

    /// <summary>What a player sees of an effect: its name and each renderer's place, size and colour; "gone" once removed.</summary>
    private static string Looks(SceneObject effect)
    {
        // A destroyed instance and a deactivated one both read as "gone", so the two match only if
        // they vanish on the same frame.
        if (effect.IsDestroyed || !effect.activeInHierarchy)
        {
            return "gone";
        }

        var parts = effect.GetComponentsInChildren<MeshRenderer>().Select(r => string.Create(
            CultureInfo.InvariantCulture,
            $"{r.transform.position:F4} {r.transform.lossyScale:F4} {r.color.r:F4},{r.color.g:F4},{r.color.b:F4},{r.color.a:F4} {r.sharedMaterial.renderQueue}"));
        return effect.name + ": " + string.Join(" | ", parts);
    }

    public void Dispose() => world.Dispose();
}
