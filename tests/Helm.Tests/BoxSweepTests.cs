namespace Helm.Tests;

/// <summary>
/// The world-space test a moving ball passes before it is swept against a box in the box's own space may pass over a
/// box only when the sweep would find no hit there.
/// </summary>
public class BoxSweepTests : EngineTest
{
    public static TheoryData<string> Poses => new() { "turned", "skewed", "flattened", "stretched" };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ABoxIsPassedOverOnlyWhenTheSweepWouldMissIt(string pose)
    {
        var random = new System.Random(pose.Length * 7919);
        float Between(float low, float high) => low + ((high - low) * (float)random.NextDouble());
        Vector3 Around(float reach) => new(Between(-reach, reach), Between(-reach, reach), Between(-reach, reach));
        var passedOver = 0;
        var sweeps = 0;
        for (var b = 0; b < 150; b++)
        {
            var holder = new SceneObject("box");
            var box = holder.AddComponent<BoxCollider>();
            box.center = Around(0.5f);
            box.size = new Vector3(Between(0.1f, 4f), Between(0.1f, 4f), Between(0.1f, 4f));
            holder.transform.SetPositionAndRotation(Around(30f), HelmMath.Euler(Between(-180f, 180f), Between(-180f, 180f), Between(-180f, 180f)));
            holder.transform.localScale = new Vector3(Between(0.3f, 3f), Between(0.3f, 3f), Between(0.3f, 3f));
            switch (pose)
            {
                case "skewed":
                    var parent = new SceneObject("parent");
                    parent.transform.SetPositionAndRotation(Around(10f), HelmMath.Euler(Between(-90f, 90f), Between(-90f, 90f), 0f));
                    parent.transform.localScale = new Vector3(Between(0.5f, 2f), Between(0.2f, 3f), Between(0.5f, 2f));
                    holder.transform.SetParent(parent.transform, false);
                    break;
                case "flattened":
                    holder.transform.localScale = new Vector3(Between(0.5f, 2f), b % 2 == 0 ? 0f : 1e-5f, Between(0.5f, 2f));
                    break;
                case "stretched":
                    holder.transform.localScale = new Vector3(Between(0.5f, 2f), Between(200f, 300f), Between(0.5f, 2f));
                    break;
            }

            var around = box.bounds;
            for (var s = 0; s < 400; s++)
            {
                var radius = s % 10 == 0 ? 0f : Between(0f, 1f);
                var from = around.center + Around(LargestOf(around.extents) + 3f);
                var move = s % 13 == 0 ? Vector3.Zero : s % 17 == 0 ? new Vector3(1e-10f, 0f, 0f) : Around(4f);
                var to = from + move;
                var hits = PhysicsStep.SweepBox(box, from, to, radius, out _);
                var mayMeet = box.MayMeet(from, to, radius);
                Assert.False(hits && !mayMeet, $"{pose}: a hit passed over, box {around}, from {from} to {to}, radius {radius}");
                passedOver += mayMeet ? 0 : 1;
                sweeps++;
            }

            HelmObject.DestroyImmediate(holder.transform.root.sceneObject);
        }

        // The regular poses are passed over for most moves that stay clear of them; the others never are.
        if (pose is "flattened" or "stretched")
        {
            Assert.Equal(0, passedOver);
        }
        else
        {
            Assert.InRange(passedOver, sweeps / 4, sweeps);
        }
    }

    [Fact]
    public void AMoveWithANumberThatIsNotFiniteIsNeverPassedOver()
    {
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        var far = new Vector3(100f, 0f, 0f);

        Assert.False(box.MayMeet(far, far + Vector3.UnitY, 0.5f));
        Assert.True(box.MayMeet(new Vector3(float.NaN, 0f, 0f), far, 0.5f));
        Assert.True(box.MayMeet(far, new Vector3(float.PositiveInfinity, 0f, 0f), 0.5f));
        Assert.True(box.MayMeet(far, far + Vector3.UnitY, float.NaN));
        Assert.True(PhysicsStep.SweepBox(box, new Vector3(float.NaN, 0f, 0f), far, 0.5f, out _));
    }

    private static float LargestOf(Vector3 value) => MathF.Max(value.X, MathF.Max(value.Y, value.Z));
}
