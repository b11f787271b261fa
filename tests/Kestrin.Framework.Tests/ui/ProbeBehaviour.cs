namespace Behaviors;

/// <summary>A window behaviour the tests attach by name; it counts its creation.</summary>
public sealed class ProbeBehaviour : VLWAbstractBehaviour
{
    public int Created { get; private set; }

    public override void OnCreated() => Created++;
}
