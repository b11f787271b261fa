namespace Helm;

/// <summary>
/// Something drawn at its object's pose; <see cref="bounds"/> is the world-space box around what it draws. It draws
/// with one material. Reading <see cref="material"/> gives the renderer its own copy of a shared material the first
/// time, so changes to it touch this renderer only; <see cref="sharedMaterial"/> is the material as it was given.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material slot = new(Shader.defaultShader);
    private bool owned = true;

    public abstract Bounds bounds { get; }

    /// <summary>Whether an enabled camera that draws this renderer's layer saw its bounds in the last frame drawn.</summary>
    public bool isVisible
    {
        get
        {
            if (!visibilityRead)
            {
                HelmWorld.Current.visibility.FirstRead(this);
            }

            return seen;
        }
    }

    /// <summary>What <see cref="isVisible"/> gives, without counting as a read.</summary>
    internal bool seen;

    /// <summary>Set for good once <see cref="isVisible"/> was read: the renderer is tested even when no frame is drawn.</summary>
    internal bool visibilityRead;

    /// <summary>Set when a frame left its visibility test out, until it is tested again.</summary>
    internal bool visibilitySkipped;

    /// <summary>This renderer's own material: a copy of the shared one, made on first read.</summary>
    public Material material
    {
        get
        {
            if (!owned)
            {
                slot = new Material(slot) { name = slot.name + " (Instance)" };
                owned = true;
            }

            return slot;
        }

        set => sharedMaterial = value;
    }

    /// <summary>The material drawn with, not copied; setting it shares the given one.</summary>
    public Material sharedMaterial
    {
        get => slot;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            slot = value;
            owned = false;
        }
    }

    /// <summary>Every material of the renderer as its own copies (a new array each read).</summary>
    public Material[] materials
    {
        get => [material];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > 0)
            {
                sharedMaterial = value[0];
            }
        }
    }

    /// <summary>Every material of the renderer as given (a new array each read).</summary>
    public Material[] sharedMaterials => [slot];
}
