/*
 * Builds a whole scene from code. Register hands Build to the scene manager under SceneName, and
 * Build creates the camera, ground, lines, goals, ball and score in one pass. Flat pieces go
 * through Box, which places them in world space, while Goal makes a parent object and hangs its
 * pieces on it through Part. The pitch is centred on the origin with its length along X, its width
 * along Z and Y up, so positions derive from half of Length or Width.
 */
using System.Numerics;
using Helm;

namespace Game.Desktop;

/// <summary>
/// The scene the window shows until the game's own scenes replace it: a green pitch with its lines, two goals
/// and a ball, seen from above one touch line by the main camera, with the score drawn on screen.
/// </summary>
public static class StandInPitch
{
    public const string SceneName = "StandInPitch";
    public const float Length = 30f;
    public const float Width = 18f;

    private static readonly Color Grass = new(0.16f, 0.55f, 0.20f);
    private static readonly Color Line = new(0.95f, 0.95f, 0.95f);

    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build()
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var view = camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
        view.fieldOfView = 50f;
        view.backgroundColor = new Color(0.10f, 0.14f, 0.24f);
        camera.transform.position = new Vector3(0f, 17f, -21f);
        // The angle is in radians, hence the conversion. Turning +Z by 40 degrees about X tilts
        // the view down: from height 17 it meets the ground 17 / tan 40°, about 20.3, ahead, at z
        // ≈ -0.7, close to the centre spot.
        camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 40f * MathF.PI / 180f);

        // The slab is 0.1 thick around y = 0, so its top is at 0.05. The lines, 0.02 thick around
        // 0.06, start there and end at 0.07, which keeps their top faces clear of the grass.
        Box("Pitch", Vector3.Zero, new Vector3(Length + 4f, 0.1f, Width + 4f), Grass);
        Box("Halfway Line", new Vector3(0f, 0.06f, 0f), new Vector3(0.15f, 0.02f, Width), Line);
        Box("Touch Line Near", new Vector3(0f, 0.06f, -Width / 2f), new Vector3(Length, 0.02f, 0.15f), Line);
        Box("Touch Line Far", new Vector3(0f, 0.06f, Width / 2f), new Vector3(Length, 0.02f, 0.15f), Line);
        Box("Goal Line Left", new Vector3(-Length / 2f, 0.06f, 0f), new Vector3(0.15f, 0.02f, Width), Line);
        Box("Goal Line Right", new Vector3(Length / 2f, 0.06f, 0f), new Vector3(0.15f, 0.02f, Width), Line);
        Goal("Goal Left", -Length / 2f - 0.6f);
        Goal("Goal Right", Length / 2f + 0.6f);

        var ball = SceneObject.CreatePrimitive(PrimitiveType.Sphere);
        ball.name = "Ball";
        ball.transform.position = new Vector3(0f, 0.4f, 0f);
        ball.transform.localScale = new Vector3(0.8f);
        ball.GetComponent<MeshRenderer>()!.color = Color.white;

        Score();
    }

    /// <summary>The score in the top-left corner: a label under its own UI root, anchored so it stays there on a resize.</summary>
    private static void Score()
    {
        var root = new SceneObject("Score Root").AddComponent<WidgetRoot>();
        var label = new SceneObject("Score", root.transform).AddComponent<Label>();
        label.text = "0 - 0";
        label.fontSize = 32;
        label.fontStyle = FontStyle.Bold;
        label.overflowMethod = LabelOverflow.ResizeFreely;
        label.pivot = Pivot.TopLeft;
        label.effectStyle = LabelEffect.Shadow;
        label.effectDistance = new Vector2(2f, 2f);
        label.leftAnchor.Set(root.transform, 0f, 16);
        label.topAnchor.Set(root.transform, 1f, -12);
    }

    /// <summary>
    /// Posts 2.4 high are centred at 1.2 to stand on y = 0. The bar is 5.25 long: 5 between post
    /// centres plus half a post's 0.25 thickness at each end.
    /// </summary>
    private static void Goal(string name, float x)
    {
        var goal = new SceneObject(name);
        goal.transform.position = new Vector3(x, 0f, 0f);
        Part(goal, new Vector3(0f, 1.2f, -2.5f), new Vector3(0.25f, 2.4f, 0.25f));
        Part(goal, new Vector3(0f, 1.2f, 2.5f), new Vector3(0.25f, 2.4f, 0.25f));
        Part(goal, new Vector3(0f, 2.4f, 0f), new Vector3(0.25f, 0.25f, 5.25f));
    }

    private static void Part(SceneObject goal, Vector3 localPosition, Vector3 size)
    {
        var post = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        post.name = "Post";
        // Parented first, so the position and scale set next count from the goal's origin.
        post.transform.SetParent(goal.transform, false);
        post.transform.localPosition = localPosition;
        post.transform.localScale = size;
        post.GetComponent<MeshRenderer>()!.color = Color.white;
    }

    private static void Box(string name, Vector3 position, Vector3 size, Color color)
    {
        var box = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        box.name = name;
        box.transform.position = position;
        box.transform.localScale = size;
        box.GetComponent<MeshRenderer>()!.color = color;
    }
}
