using Helm;

namespace Game.Match;

/// <summary>
/// Rolls the visible ball with its travel while nobody holds it: each frame the mesh turns about the horizontal
/// axis across its path by the distance covered over the ball's radius. The ball's patches are a sibling of the
/// mesh (the powers' effects are the mesh's own children) and take its rotation every frame.
/// </summary>
public sealed class BallRoll : Behaviour
{
    private Vector3 last;

    public Transform? mesh { get; set; }

    public Transform? patches { get; set; }

    public float radius { get; set; } = MatchBlueprints.BallRadius;

    protected override void Start() => last = transform.position;

    protected override void LateUpdate()
    {
        var position = transform.position;
        var travel = new Vector3(position.X - last.X, 0f, position.Z - last.Z);
        last = position;
        if (mesh is null)
        {
            return;
        }

        var distance = travel.Length();
        if (Ball.Owner is null && distance > 1e-5f && radius > 0f)
        {
            var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, travel));
            mesh.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, distance / radius) * mesh.rotation);
        }

        if (patches is not null)
        {
            patches.localRotation = mesh.localRotation;
        }
    }
}
