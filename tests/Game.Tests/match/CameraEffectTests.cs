/*
 * Checks the small visual effects on bare scene objects, without a match: the camera's shake, a
 * trail that follows and expires, and a particle spawned on request. Objects are created after the
 * host and change as it is stepped, except the particle, which a direct call spawns. xUnit makes a
 * new instance for each test, so each has its own host, disposed afterwards.
 */
using System.Numerics;
using Game.Match;
using Helm;

namespace Game.Tests.match;

[Collection("broker")]
public sealed class CameraEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void AShakeMovesTheCameraSidewaysTwelveTimesAtSixtyFramesThenRestoresHeightAndDepth()
    {
        var camera = new SceneObject("Camera_Game");
        camera.transform.localPosition = new Vector3(3f, 9f, -14f);
        var effect = camera.AddComponent<CameraEffect>();
        effect.initPos = new Vector3(0f, 9f, -14f);
        // The first step lets the effect record where the camera stands; the x of 3 shows it takes
        // this from the transform and not from initPos.
        host.Step();
        Assert.Equal(new Vector3(3f, 9f, -14f), effect.originalPos);

        effect.StartShake(0.2f);
        var moves = 0;
        var lastX = camera.transform.localPosition.X;
        // A shake of 0.2 s lasts 12 frames at 60 a second; the other 8 frames must leave x alone.
        for (var frame = 0; frame < 20; frame++)
        {
            // Lifts the camera every frame. Twenty lifts would bring it from 9 to 19, so ending at
            // 9 proves that the effect puts the height back.
            camera.transform.localPosition += new Vector3(0f, 0.5f, 0f);
            host.Step();
            var x = camera.transform.localPosition.X;
            Assert.InRange(MathF.Abs(x - lastX), 0f, 0.2f);
            moves += x != lastX ? 1 : 0;
            lastX = x;
        }

        Assert.Equal(12, moves);
        Assert.Equal(0f, effect.shakeDuration);
        Assert.Equal((9f, -14f), (camera.transform.localPosition.Y, camera.transform.localPosition.Z));
    }

    [Fact]
    public void AnEffectFollowsItsParentAndIsRemovedAfterItsLifeTime()
    {
        var ball = new SceneObject("Ball");
        var trail = new SceneObject("Trail");
        trail.AddComponent<AnimTrail>().SetParent(ball);
        trail.AddComponent<AutoDestroy>().lifeTime = 0.5f;
        ball.transform.position = new Vector3(4f, 1f, 2f);
        host.Step();
        Assert.Equal(new Vector3(4f, 1f, 2f), trail.transform.position);

        // With the step above, about 0.47 s have passed here, just short of the 0.5 s life; the
        // next 0.1 s goes beyond it.
        host.StepSeconds(0.45);
        Assert.False(trail.IsDestroyed);
        host.StepSeconds(0.1);
        Assert.True(trail.IsDestroyed);
    }

    [Fact]
    public void TheDestructionEffectSpawnsItsParticleWhereItsObjectStands()
    {
        // An empty blueprint is enough, as only the spawned object's place matters. It is found
        // below by the last part of its path.
        var particle = Blueprints.Register("Effects/ShieldBreak", static _ => { });
        var shield = new SceneObject("ShieldTeam1");
        shield.transform.position = new Vector3(-19f, 1f, 0f);
        shield.AddComponent<Game.Match.OnDestroy>().particleDestroy = particle;
        shield.GetComponent<Game.Match.OnDestroy>()!.ActiveParticle();
        Assert.Equal(new Vector3(-19f, 1f, 0f), SceneObject.Find("ShieldBreak")?.transform.position);
    }

    public void Dispose() => host.Dispose();
}
