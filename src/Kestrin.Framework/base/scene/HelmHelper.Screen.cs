using System.Numerics;
using Helm;

namespace Framework;

public static partial class HelmHelper
{
    private static readonly Vector3 noHit = new(float.NegativeInfinity);

    /// <summary>The ray from the near plane through a pixel of the camera, from its camera-to-world and projection matrices.</summary>
    public static Ray CustomScreenPointToRay(Camera camera, Vector3 screen)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var clipToWorld = ClipToWorld(camera);
        var u = ((screen.X / camera.pixelWidth) - 0.5f) * 2f;
        var v = ((screen.Y / camera.pixelHeight) - 0.5f) * 2f;
        var origin = Camera.Project(new Vector3(u, v, -1f), clipToWorld);
        var far = Camera.Project(new Vector3(u, v, 1f), clipToWorld);
        return new Ray(origin, far - origin);
    }

    /// <summary>The point on the near plane under the pixel.</summary>
    public static Vector3 CustomScreenToWorldPoint(Camera camera, Vector3 screen) => CustomScreenPointToRay(camera, screen).origin;

    /// <summary>The pixel of the camera under a world point; z is 0.</summary>
    public static Vector3 CustomWorldToScreenPoint(Camera camera, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var worldToClip = Matrix4x4.Invert(ClipToWorld(camera), out var inverse) ? inverse : Matrix4x4.Identity;
        var p = Camera.Project(world, worldToClip);
        return new Vector3((p.X + 1f) * 0.5f * camera.pixelWidth, (p.Y + 1f) * 0.5f * camera.pixelHeight, 0f);
    }

    /// <summary>Where the main camera's ray through the screen position meets the plane; (−∞, −∞, −∞) when it does not, or without a main camera.</summary>
    public static Vector3 RaycastToPlane(Plane plane, Vector3 screen)
    {
        var camera = Camera.main;
        if (camera is null)
        {
            return noHit;
        }

        var ray = camera.ScreenPointToRay(screen);
        var facing = Vector3.Dot(ray.direction, plane.Normal);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return noHit;
        }

        var distance = (-Vector3.Dot(ray.origin, plane.Normal) - plane.D) / facing;
        return distance > 0f ? ray.GetPoint(distance) : noHit;
    }

    /// <summary>The first object on the named layers under the screen point, seen from the main camera; null when none.</summary>
    public static Transform? PickObjectFromScreen(Vector3 screen, params string[] layers) => PickObjectFromScreen(screen, null, layers);

    /// <summary>The first object on the named layers under the screen point; the main camera when <paramref name="camera"/> is null.</summary>
    public static Transform? PickObjectFromScreen(Vector3 screen, Camera? camera, params string[] layers)
    {
        var mask = GetLayersMask(layers);
        camera ??= Camera.main;
        if (camera is null)
        {
            return null;
        }

        var ray = camera.ViewportPointToRay(camera.ScreenToViewportPoint(screen));
        return Physics.Raycast(ray, out var hit, float.PositiveInfinity, mask) ? hit.transform : null;
    }

    public static Transform[] PickObjectsFromScreen(Vector3 screen, params string[] layers) => PickObjectsFromScreen(screen, null, layers);

    /// <summary>Every object on the named layers under the screen point, in the engine's hit order.</summary>
    public static Transform[] PickObjectsFromScreen(Vector3 screen, Camera? camera, params string[] layers)
    {
        var mask = GetLayersMask(layers);
        camera ??= Camera.main;
        if (camera is null)
        {
            return [];
        }

        var ray = camera.ViewportPointToRay(camera.ScreenToViewportPoint(screen));
        var hits = Physics.RaycastAll(ray, float.PositiveInfinity, mask);
        var picked = new Transform[hits.Length];
        for (var i = 0; i < hits.Length; i++)
        {
            picked[i] = hits[i].transform!;
        }

        return picked;
    }

    /// <summary>Clip space to world space for row vectors: the inverse projection, then camera to world.</summary>
    private static Matrix4x4 ClipToWorld(Camera camera)
    {
        var inverseProjection = Matrix4x4.Invert(camera.projectionMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        return inverseProjection * camera.cameraToWorldMatrix;
    }
}
