using System.Numerics;
using Helm;

namespace Framework;

/// <summary>Keeps its object at the main camera's position plus <see cref="offset"/> (world axes), with the camera's rotation, each frame and again late in the frame.</summary>
public sealed class MainCamFollower : Behaviour
{
    public Vector3 offset;

    protected override void Update() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var camera = Camera.main;
        if (camera is null)
        {
            return;
        }

        transform.SetPositionAndRotation(camera.transform.position + offset, camera.transform.rotation);
    }
}
