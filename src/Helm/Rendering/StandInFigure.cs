namespace Helm;

/// <summary>
/// A character drawn without art: a capsule body in the kit colour with a small marker at its front, under a
/// "Body" child that an <see cref="AnimatorPose"/> on the character leans and lays down.
/// </summary>
public static class StandInFigure
{
    /// <summary>Builds the figure under <paramref name="character"/> (feet at its origin, facing its forward axis) and returns the pose component.</summary>
    public static AnimatorPose Build(SceneObject character, Color kit, Color marker)
    {
        ArgumentNullException.ThrowIfNull(character);
        var body = new SceneObject("Body", character.transform);
        body.transform.localPosition = new Vector3(0f, 1f, 0f);
        var capsule = new SceneObject("Kit", body.transform);
        capsule.transform.localScale = new Vector3(0.8f, 1f, 0.8f);
        var kitRenderer = capsule.AddComponent<MeshRenderer>();
        kitRenderer.primitive = PrimitiveType.Capsule;
        kitRenderer.color = kit;
        var front = new SceneObject("Facing", body.transform);
        front.transform.localPosition = new Vector3(0f, 0.45f, 0.4f);
        front.transform.localScale = new Vector3(0.25f, 0.15f, 0.25f);
        var markerRenderer = front.AddComponent<MeshRenderer>();
        markerRenderer.primitive = PrimitiveType.Cube;
        markerRenderer.color = marker;
        var pose = character.AddComponent<AnimatorPose>();
        pose.body = body.transform;
        return pose;
    }
}
