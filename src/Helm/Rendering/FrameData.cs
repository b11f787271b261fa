using System.Runtime.InteropServices;

namespace Helm;

/// <summary>One camera's view for the backend.</summary>
public struct CameraView
{
    public Vector3 position;
    public Vector3 forward;
    public Vector3 up;
    public bool orthographic;

    /// <summary>Vertical, in degrees.</summary>
    public float fieldOfView;
    public float orthographicSize;
    public float nearClipPlane;
    public float farClipPlane;
    public Color backgroundColor;
    public CameraClearFlags clearFlags;
    public int cullingMask;

    /// <summary>Drawing order: lower depths draw first.</summary>
    public float depth;

    /// <summary>The texture the view is drawn into; null for the screen.</summary>
    public RenderTexture? targetTexture;

    /// <summary>The ambient colour in force while the camera rendered, which its meshes are lit with.</summary>
    public Color ambientLight;
}

/// <summary>One primitive to draw: its world matrix (row vectors, scale then rotation then translation), colour, layer and render queue.</summary>
public struct MeshDraw
{
    public PrimitiveType primitive;
    public Matrix4x4 localToWorld;
    public Color color;
    public int layer;

    /// <summary>Its material's render queue: lower queues draw first.</summary>
    public int renderQueue;

    /// <summary>How its material's shader draws; a depth-only mesh writes depth and no colour.</summary>
    public ShaderEffect effect;
}

/// <summary>One line of screen text from the GUI pass; <see cref="position"/> is its top-left corner in pixels from the top-left of the screen.</summary>
public struct TextDraw
{
    public string text;
    public Vector2 position;
    public float fontSize;
    public Color color;
}

/// <summary>
/// What one frame draws, filled by the player into lists that keep their storage, so drawing allocates nothing.
/// Cameras are in drawing order: those with a target texture first, then the screen's, each by depth; the backend
/// draws every mesh for each camera whose culling mask has its layer, then the 2D draw list (which holds the texts
/// too, laid out with Helm's fonts, and may show the target textures) over the screen. Meshes are in render-queue
/// order (equal queues in the order their renderers were enabled), so transparent ones draw over opaque ones.
/// </summary>
public sealed class FrameData
{
    public List<CameraView> cameras { get; } = new();

    public List<MeshDraw> meshes { get; } = new();

    public List<TextDraw> texts { get; } = new();

    /// <summary>Copies of render textures into CPU textures, made after the views are drawn and before the 2D layer.</summary>
    public List<PixelReadback> readbacks { get; } = new();

    /// <summary>The 2D layer drawn over the cameras' views: widgets, then the texts above.</summary>
    public DrawList2D drawList2D { get; } = new();

    public int screenWidth { get; internal set; }

    public int screenHeight { get; internal set; }

    /// <summary>True when the backend should not wait for the frame rate after this frame (<see cref="Application.framePacingHeld"/>).</summary>
    public bool unpaced { get; internal set; }

    /// <summary>
    /// True when the frame need not be shown: its pacing is held, nothing reads its pixels (no screenshot, no
    /// readback) and nobody asked for it to be drawn (<see cref="Application.DrawThisFrame"/>). A window that showed
    /// a frame less than a frame interval ago leaves it undrawn.
    /// </summary>
    public bool skippable { get; internal set; }

    /// <summary>Puts the meshes in render-queue order, keeping the order of equal queues (an insertion sort: the list is nearly always in order already).</summary>
    internal void OrderMeshes()
    {
        // In place: the list's indexer would copy the whole mesh out for every comparison.
        var all = CollectionsMarshal.AsSpan(meshes);
        for (var i = 1; i < all.Length; i++)
        {
            var j = i - 1;
            if (all[j].renderQueue <= all[i].renderQueue)
            {
                continue;
            }

            var moving = all[i];
            while (j >= 0 && all[j].renderQueue > moving.renderQueue)
            {
                all[j + 1] = all[j];
                j--;
            }

            all[j + 1] = moving;
        }
    }

    internal void Clear()
    {
        cameras.Clear();
        meshes.Clear();
        texts.Clear();
        readbacks.Clear();
    }
}
