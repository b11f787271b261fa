namespace Helm.Raylib;

/// <summary>What one frame asked of the window library's vertex batch: the draw calls it sent to the graphics driver and the state changes between them.</summary>
/// <param name="DrawCalls">Draws sent to the driver: one per run of vertices with one primitive mode and one texture, per flush.</param>
/// <param name="Flushes">Times the batch was sent to the driver with vertices in it.</param>
/// <param name="ModeChanges">Switches between primitive modes (lines, triangles, quads).</param>
/// <param name="TextureChanges">Switches to another texture.</param>
/// <param name="ShaderChanges">Switches to another shader.</param>
/// <param name="BlendChanges">Switches of the blend mode, and of colour writes.</param>
/// <param name="ClipChanges">Scissor rectangles begun or ended.</param>
public readonly record struct DrawCounts(int DrawCalls, int Flushes, int ModeChanges, int TextureChanges, int ShaderChanges, int BlendChanges, int ClipChanges)
{
    /// <summary>Every state change: modes, textures, shaders, blending and clips.</summary>
    public int StateChanges => ModeChanges + TextureChanges + ShaderChanges + BlendChanges + ClipChanges;
}

/// <summary>
/// Follows the window library's vertex batch as the backend fills it and counts what the batch sends to the driver.
/// The batch keeps a list of runs, each of one primitive mode and one texture: a run with vertices is closed when the
/// mode or the texture changes, and every run goes to the driver as one draw call when the batch is flushed. A
/// flush comes with a change of shader, blend mode or scissor, a change of target or camera, a full list of runs
/// (<see cref="MostRuns"/>) and at the end of the frame. The backend tells it each of these as it asks the batch.
/// </summary>
public sealed class DrawCounter
{
    /// <summary>The runs the batch holds before it flushes on its own.</summary>
    public const int MostRuns = 256;

    /// <summary>The mode a flushed batch starts its first run in (quads).</summary>
    public const int QuadsMode = 0x0007;

    private int runs = 1;
    private int filledRuns;
    private int mode = QuadsMode;
    private uint texture;
    private bool runHasVertices;
    private bool batchHasVertices;
    private uint shader;
    private int blend;
    private DrawCounts counts;

    /// <summary>The counts since the last <see cref="TakeFrame"/>.</summary>
    public DrawCounts Current => counts;

    /// <summary>Starts primitives in <paramref name="primitiveMode"/> (the window library's number for it), <paramref name="vertices"/> of them.</summary>
    public void Primitives(int primitiveMode, int vertices)
    {
        if (primitiveMode != mode)
        {
            CloseRun();
            mode = primitiveMode;
            texture = 0;
            counts = counts with { ModeChanges = counts.ModeChanges + 1 };
        }

        if (vertices > 0)
        {
            runHasVertices = true;
            batchHasVertices = true;
        }
    }

    /// <summary>Binds <paramref name="id"/> for what follows; 0 (the library's white texture) leaves the run as it is.</summary>
    public void Texture(uint id)
    {
        if (id == 0 || id == texture)
        {
            return;
        }

        CloseRun();
        texture = id;
        counts = counts with { TextureChanges = counts.TextureChanges + 1 };
    }

    /// <summary>Draws with shader <paramref name="id"/> (0: the default); another shader flushes the batch.</summary>
    public void Shader(uint id)
    {
        if (id == shader)
        {
            return;
        }

        Flush();
        shader = id;
        counts = counts with { ShaderChanges = counts.ShaderChanges + 1 };
    }

    /// <summary>Blends with <paramref name="mode"/> (or switches colour writes); another mode flushes the batch.</summary>
    public void Blend(int mode)
    {
        if (mode == blend)
        {
            return;
        }

        Flush();
        blend = mode;
        counts = counts with { BlendChanges = counts.BlendChanges + 1 };
    }

    /// <summary>Begins or ends a scissor rectangle, which flushes the batch.</summary>
    public void Clip()
    {
        Flush();
        counts = counts with { ClipChanges = counts.ClipChanges + 1 };
    }

    /// <summary>The batch goes to the driver: each of its runs is a draw call, when it holds any vertices.</summary>
    public void Flush()
    {
        if (batchHasVertices)
        {
            counts = counts with { DrawCalls = counts.DrawCalls + filledRuns + (runHasVertices ? 1 : 0), Flushes = counts.Flushes + 1 };
        }

        runs = 1;
        filledRuns = 0;
        mode = QuadsMode;
        texture = 0;
        runHasVertices = false;
        batchHasVertices = false;
    }

    /// <summary>The frame has been shown (which flushes the batch): returns its counts and starts the next frame's.</summary>
    public DrawCounts TakeFrame()
    {
        Flush();
        var frame = counts;
        counts = default;
        return frame;
    }

    private void CloseRun()
    {
        if (!runHasVertices)
        {
            return;
        }

        runHasVertices = false;
        filledRuns++;
        if (++runs >= MostRuns)
        {
            Flush();
        }
    }
}
