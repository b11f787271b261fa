/*
 * Checks which collider a touch or a pinch finds along a ray from the main camera. The constructor
 * sets up the camera on top of a TouchWorld, helpers place 2D and 3D shapes, and tests turn world
 * points into pixels for the scripted mouse. After stepping the host, they call the ray methods on
 * the touch in TouchHandler.Inputs or on Pinch. Touch rays take the layers to search, while pinch
 * rays take the layers to skip.
 */
using System.Numerics;
using Framework.Device;
using Helm;

namespace Kestrin.Framework.Tests.device;

/// <summary>What lies under a touch or under a pinch's midpoint, seen by an orthographic main camera at z = -10 looking along +Z.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TouchRayTests : IDisposable
{
    /// <summary>
    /// Simulation is switched on so that left Control with the mouse can stand for a second finger,
    /// which the pinch test needs. As a field initialiser it runs before the constructor body, so
    /// the host exists before the camera is made.
    /// </summary>
    private readonly TouchWorld world = new(simulateOnDesktop: true);
    private readonly Camera camera;

    public TouchRayTests()
    {
        camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.transform.position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The box is 2 by 2 around its centre. The card at (2, 1) covers x 1 to 3 and y 0 to 2, so the
    /// touch at (2.9, 1.9) still lies on it.
    /// </summary>
    private static void Shape2D(string name, Vector2 at, int layer, bool circle = false)
    {
        var shape = new SceneObject(name) { layer = layer };
        shape.transform.position = new Vector3(at, 0f);
        if (circle)
        {
            shape.AddComponent<CircleCollider2D>().radius = 0.5f;
        }
        else
        {
            shape.AddComponent<BoxCollider2D>().size = new Vector2(2f, 2f);
        }
    }

    private static void Box3D(string name, float z, int layer, bool trigger)
    {
        var box = new SceneObject(name) { layer = layer }.AddComponent<BoxCollider>();
        box.transform.position = new Vector3(0f, 0f, z);
        box.isTrigger = trigger;
    }

    /// <summary>
    /// Gives the pixel that shows a point of the z = 0 plane, so tests can be written in world
    /// units. The parameter hides the field of the same name.
    /// </summary>
    private Vector2 PixelOf(Vector2 world)
    {
        var screen = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Null and an empty list both search without a layer limit. Layer numbers run from 0 to 31;
    /// the row with 32 finds the card on layer 0, in line with C# int shifts, where 1 &lt;&lt; 32
    /// equals 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, null, "card")]
    [InlineData(2.9f, 1.9f, new int[0], "card")]
    [InlineData(-3f, -2f, null, "badge")]
    [InlineData(-3f, -2f, new[] { 5 }, "badge")]
    [InlineData(-3f, -2f, new[] { 0 }, null)]
    [InlineData(2f, 1f, new[] { 5, 32 }, "card")]
    [InlineData(2f, 1f, new[] { 5 }, null)]
    [InlineData(0f, 0f, null, null)]
    public void ATouchFindsThe2DShapeUnderItOnTheListedLayers(float x, float y, int[]? layers, string? expected)
    {
        Shape2D("card", new Vector2(2f, 1f), layer: 0);
        Shape2D("badge", new Vector2(-3f, -2f), layer: 5, circle: true);
        world.Play(new ScriptedInput().Mouse(0, PixelOf(new Vector2(x, y))).MouseButton(0, 0, true));
        world.Host.Step(2);

        var touch = Assert.Single(TouchHandler.Inputs);
        touch.CheckRayHit2D(layers);

        Assert.Equal(expected, touch.raycastHit2D.collider?.name);
    }

    /// <summary>
    /// Here the argument is a bit mask, not a list: the ball on layer 3 is found with 1 &lt;&lt; 3
    /// and missed with 1 &lt;&lt; 4.
    /// </summary>
    [Theory]
    [InlineData(true, 1 << 3, "ball")]
    [InlineData(false, 1 << 3, "ball")]
    [InlineData(false, 1 << 4, null)]
    public void BothRaysOfATouchFindThe3DObjectUnderItOnTheMaskedLayers(bool orthographic, int mask, string? expected)
    {
        // The projection must be chosen before the ball's pixel is worked out, because the same
        // point lands elsewhere in a perspective view.
        camera.orthographic = orthographic;
        var ball = new SceneObject("ball") { layer = 3 }.AddComponent<SphereCollider>();
        ball.transform.position = new Vector3(2f, 1f, 5f);
        var pixel = camera.WorldToScreenPoint(ball.transform.position);
        world.Play(new ScriptedInput().Mouse(0, new Vector2(pixel.X, pixel.Y)).MouseButton(0, 0, true));
        world.Host.Step(2);
        var touch = Assert.Single(TouchHandler.Inputs);

        Assert.Equal(expected is not null, touch.CheckRayHit(mask));
        // Read before the second ray runs, since both rays report through raycastHit. The two
        // distances must agree to two decimals.
        var engineHit = touch.raycastHit;
        Assert.Equal(expected is not null, touch.CustomCheckRayHit(mask));

        Assert.Equal(expected, touch.raycastHit.transform?.name);
        Assert.Equal(engineHit.distance, touch.raycastHit.distance, 2);
    }

    [Fact]
    public void APinchRayPassesTriggersAndSkipsTheListedLayersIn3DAnd2D()
    {
        Box3D("zone", z: 0f, layer: 0, trigger: true);
        Box3D("ball", z: 5f, layer: 3, trigger: false);
        Shape2D("card", Vector2.Zero, layer: 6);

        // The mouse finger and its mirror meet in the middle of the screen, where the camera looks.
        world.Play(new ScriptedInput().Mouse(0, new Vector2(400f, 360f)).Key(0, KeyCode.LeftControl, true).MouseButton(0, 0, true));
        // Two frames with both fingers down do not yet make a pinch, and until there is one both
        // rays report no hit.
        world.Host.Step(2);
        Assert.False(Pinch.IsPinching());
        Assert.False(Pinch.Raycast3D(out _, null));
        Assert.False(Pinch.Raycast2D(out _, null));

        world.Host.StepUntil(Pinch.IsPinching, 10);

        Assert.True(Pinch.Raycast3D(out var hit, null));
        Assert.Equal("ball", hit.transform!.name);
        // The ball's centre is 15 units from the camera. The distance counts from the near clip
        // plane to the box's front face, half a unit before its centre.
        Assert.Equal(15f - camera.nearClipPlane - 0.5f, hit.distance, 3);
        // With layer 3 skipped only the zone is left in 3D, and as a trigger it does not count,
        // although it lies nearer than the ball.
        Assert.False(Pinch.GetPinchRayHit3D(out _, [3]));
        Assert.True(Pinch.Raycast2D(out var flat, [3]));
        Assert.Equal("card", flat.collider!.name);
        // The variable still holds the card from the call above, so the null collider shows that a
        // miss overwrites the earlier hit.
        Assert.False(Pinch.GetPinchRayHit2D(out flat, [6]));
        Assert.Null(flat.collider);
    }
}
