namespace Helm.Tests;

/// <summary>
/// The world-space test a moving ball passes before it is swept against a box in the box's own space may pass over a
/// box only when the sweep would find no hit there.
/// </summary>
public class BoxSweepTests : EngineTest
{
    public static TheoryData<string> Poses => new() { "turned", "skewed", "flattened", "stretched" };

    /// <summary>
    /// Each box is swept from many random moves, then turned and scaled anew (flattened or stretched, for those rows)
    /// and swept again: what the test keeps of the box must follow the new pose.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void ABoxIsPassedOverOnlyWhenTheSweepWouldMissIt(string pose)
    {
        var random = new System.Random(pose.Length * 7919);
        float Between(float low, float high) => low + ((high - low) * (float)random.NextDouble());
        Vector3 Around(float reach) => new(Between(-reach, reach), Between(-reach, reach), Between(-reach, reach));
        Quaternion Turn() => HelmMath.Euler(Between(-180f, 180f), Between(-180f, 180f), Between(-180f, 180f));
        Vector3 Scale() => new(Between(0.3f, 3f), Between(0.3f, 3f), Between(0.3f, 3f));
        var passedOver = new int[2];
        var sweeps = new int[2];
        for (var b = 0; b < 150; b++)
        {
            var holder = new SceneObject("box");
            var box = holder.AddComponent<BoxCollider>();
            box.center = Around(0.5f);
            box.size = new Vector3(Between(0.1f, 4f), Between(0.1f, 4f), Between(0.1f, 4f));
            holder.transform.SetPositionAndRotation(Around(30f), Turn());
            holder.transform.localScale = Scale();
            if (pose == "skewed")
            {
                var parent = new SceneObject("parent");
                parent.transform.SetPositionAndRotation(Around(10f), HelmMath.Euler(Between(-90f, 90f), Between(-90f, 90f), 0f));
                parent.transform.localScale = new Vector3(Between(0.5f, 2f), Between(0.2f, 3f), Between(0.5f, 2f));
                holder.transform.SetParent(parent.transform, false);
            }

            for (var half = 0; half < 2; half++)
            {
                if (half == 1)
                {
                    holder.transform.localRotation = Turn();
                    holder.transform.localScale = pose switch
                    {
                        "flattened" => new Vector3(Between(0.5f, 2f), b % 2 == 0 ? 0f : 1e-5f, Between(0.5f, 2f)),
                        "stretched" => new Vector3(Between(0.5f, 2f), Between(200f, 300f), Between(0.5f, 2f)),
                        _ => Scale(),
                    };
                }

                var around = box.bounds;
                for (var s = 0; s < 200; s++)
                {
                    var radius = s % 10 == 0 ? 0f : Between(0f, 1f);
                    var from = around.center + Around(LargestOf(around.extents) + 3f);
                    var move = s % 13 == 0 ? Vector3.Zero : s % 17 == 0 ? new Vector3(1e-10f, 0f, 0f) : Around(4f);
                    var to = from + move;
                    var hits = PhysicsStep.SweepBox(box, from, to, radius, out _);
                    var mayMeet = box.MayMeet(from, to, radius);
                    Assert.False(hits && !mayMeet, $"{pose}: a hit passed over, box {around}, from {from} to {to}, radius {radius}");
                    passedOver[half] += mayMeet ? 0 : 1;
                    sweeps[half]++;
                }
            }

            HelmObject.DestroyImmediate(holder.transform.root.sceneObject);
        }

        // Regular poses are passed over for most moves that stay clear of them; flattened or stretched ones never are.
        Assert.InRange(passedOver[0], sweeps[0] / 4, sweeps[0]);
        if (pose is "flattened" or "stretched")
        {
            Assert.Equal(0, passedOver[1]);
        }
        else
        {
            Assert.InRange(passedOver[1], sweeps[1] / 4, sweeps[1]);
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
