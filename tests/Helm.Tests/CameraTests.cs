/*
 * Checks how Camera converts between screen, viewport and world space, and how MeshRenderer
 * reports its world bounds. The camera tests start from MakeCamera, which puts an unrotated camera
 * at (1, 2, -10), so the expected values can be worked out by hand or by converting there and
 * back. The bounds tests use primitives and need no camera. Vectors are mostly compared by
 * distance, since projecting and rotating leave small float errors.
 */
namespace Helm.Tests;

public class CameraTests : EngineTest
{
    /// <summary>
    /// The largest allowed distance between expected and actual points, in the units of the vectors
    /// compared.
    /// </summary>
    private const float Tolerance = 1e-3f;

    private static Camera MakeCamera(bool orthographic = false)
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.transform.position = new Vector3(1, 2, -10);
        return camera;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, "expected " + expected + ", got " + actual);
    }

    [Fact]
    public void PixelSizeFollowsTheScreenAndTheViewportRect()
    {
        var camera = MakeCamera();
        camera.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);

        Assert.Equal(Screen.width / 2, camera.pixelWidth);
        Assert.Equal(Screen.height / 2, camera.pixelHeight);
        // The viewport is the right half and lower half of the screen. Across, (0.75 - 0.5) / 0.5
        // gives 0.5, and up, 0.25 / 0.5 gives 0.5; the depth of 3 passes through unchanged.
        Assert.Equal(new Vector3(0.5f, 0.5f, 3f), camera.ScreenToViewportPoint(new Vector3(Screen.width * 0.75f, Screen.height * 0.25f, 3f)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCentreRayLooksAlongForwardFromTheNearPlane(bool orthographic)
    {
        var camera = MakeCamera(orthographic);

        var ray = camera.ScreenPointToRay(new Vector3(Screen.width / 2f, Screen.height / 2f, 0));

        // The ray starts on the near plane and not at the camera itself, hence the near distance
        // added to z = -10.
        AssertNear(new Vector3(1, 2, -10 + camera.nearClipPlane), ray.origin);
        AssertNear(Vector3.UnitZ, ray.direction);
    }

    /// <summary>
    /// Columns are orthographic, then x, y and z. The points all lie in front of the camera after
    /// the turn the tests give it, which the check for a positive depth relies on.
    /// </summary>
    public static TheoryData<bool, float, float, float> WorldPoints => new()
    {
        { false, 0f, 0f, 0f },
        { false, 3f, -1f, 5f },
        { true, -2f, 4f, 20f },
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void WorldToScreenAndTheScreenRayMeetAtThePoint(bool orthographic, float x, float y, float z)
    {
        var camera = MakeCamera(orthographic);
        camera.transform.rotation = HelmMath.Euler(10, 20, 0);
        var point = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(screen);

        Assert.True(screen.Z > 0f);
        // Walking the ray by the straight distance to the point lands on it only if the ray passes
        // through it and has a direction of unit length.
        AssertNear(point, ray.GetPoint(Vector3.Distance(ray.origin, point)));
        var viewport = camera.WorldToViewportPoint(point);
        AssertNear(camera.ViewportPointToRay(viewport).origin, ray.origin);
    }

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void ScreenToWorldTakesAScreenPointBackToTheWorldPointAtItsDepth(bool orthographic, float x, float y, float z)
    {
        var camera = MakeCamera(orthographic);
        camera.transform.rotation = HelmMath.Euler(10, 20, 0);
        var point = new Vector3(x, y, z);

        // The screen point carries its depth in Z, which is what lets the way back pick one point
        // on the ray.
        AssertNear(point, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(point)));
    }

    [Fact]
    public void AtDepthZeroAPerspectiveCameraGivesItsPositionAndAnOrthographicOneAPointOfItsPlane()
    {
        var camera = MakeCamera();
        var corner = new Vector3(Screen.width, Screen.height, 0f);
        // At depth zero the perspective view has shrunk to a single point, so even a screen corner
        // maps to the camera's position.
        AssertNear(camera.transform.position, camera.ScreenToWorldPoint(corner));

        camera.orthographic = true;
        // An orthographic view keeps its size at depth zero. With a half height of 5, the corner
        // is 5 above y = 2 and 5 times the aspect to the right of x = 1, in the camera's own plane
        // at z = -10.
        AssertNear(new Vector3(1f + (5f * camera.aspect), 7f, -10f), camera.ScreenToWorldPoint(corner));
    }

    [Fact]
    public void RightOfTheScreenIsRightOfTheCameraAndAPointBehindHasNegativeDepth()
    {
        var camera = MakeCamera();

        Assert.True(camera.WorldToViewportPoint(new Vector3(3, 2, 0)).X > 0.5f);
        Assert.True(camera.WorldToViewportPoint(new Vector3(1, 4, 0)).Y > 0.5f);
        // The point at z = -15 is 5 behind the camera at z = -10; the comparison is to three
        // decimals.
        Assert.Equal(-5f, camera.WorldToViewportPoint(new Vector3(1, 2, -15)).Z, 3);
    }

    [Fact]
    public void MeshBoundsCoverTheRotatedScaledPrimitive()
    {
        var cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0, 5, 0);
        cube.transform.localScale = new Vector3(2, 1, 1);
        cube.transform.rotation = HelmMath.Euler(0, 90, 0);
        var capsule = SceneObject.CreatePrimitive(PrimitiveType.Capsule).GetComponent<MeshRenderer>()!;

        var bounds = cube.GetComponent<MeshRenderer>()!.bounds;

        AssertNear(new Vector3(0, 5, 0), bounds.center);
        // A quarter turn about Y swaps the X and Z extents, so the scaled size (2, 1, 1) becomes
        // (1, 1, 2).
        AssertNear(new Vector3(1, 1, 2), bounds.size);
        AssertNear(new Vector3(1, 2, 1), capsule.bounds.size);
    }

    /// <summary>The box is kept between reads: it must still follow a parent's move and a change of primitive.</summary>
    [Fact]
    public void MeshBoundsFollowAParentsMoveAndAChangeOfPrimitive()
    {
        var parent = new SceneObject("Parent");
        var cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.SetParent(parent.transform, false);
        var renderer = cube.GetComponent<MeshRenderer>()!;
        // This first read matters: it makes the renderer work out a box before anything moves, so
        // the later reads would show a stale one.
        AssertNear(Vector3.Zero, renderer.bounds.center);

        parent.transform.position = new Vector3(3, 0, 0);
        AssertNear(new Vector3(3, 0, 0), renderer.bounds.center);

        renderer.primitive = PrimitiveType.Capsule;
        AssertNear(new Vector3(1, 2, 1), renderer.bounds.size);

        parent.transform.localScale = new Vector3(2, 2, 2);
        // The capsule's size of (1, 2, 1) is doubled by the parent's scale alone; nothing on the
        // renderer or its own transform changed.
        AssertNear(new Vector3(2, 4, 2), renderer.bounds.size);
    }
}
