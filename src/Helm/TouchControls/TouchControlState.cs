/*
 * Keeps the enabled touch controls in the order they were added and turns their state into two bit
 * sets of keys, this frame's and the last's. Sample has to run once a frame before the sets are
 * read: it moves the current set into the previous one, then lets each control read its input and
 * records its key. While being sampled, a control calls back into IsHeld to pass over fingers
 * already taken. Draw shows the state the latest Sample left.
 */
namespace Helm;

/// <summary>The world's touch controls: the enabled controls, the keys they hold this frame and last, and the disc they are drawn with.</summary>
internal sealed class TouchControlState
{
    /// <summary>In front of every panel and canvas outside the overlay.</summary>
    public const int DrawDepth = int.MaxValue - 1;

    private const int DiscPixels = 64;
    /// <summary>
    /// Rounds up to whole 64-bit words, so 65 entries take two words.
    /// </summary>
    private static readonly int KeyWords = (Enum.GetValues<KeyCode>().Length + 63) / 64;

    private readonly List<TouchControl> controls = new();
    private readonly ulong[] keys = new ulong[KeyWords];
    private readonly ulong[] previousKeys = new ulong[KeyWords];
    private Texture2D? disc;

    public bool touchScreenActive = true;

    public IReadOnlyList<TouchControl> all => controls;

    public void Add(TouchControl control) => controls.Add(control);

    public void Remove(TouchControl control) => controls.Remove(control);

    public bool IsHeld(int fingerId)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i].fingerId == fingerId)
            {
                return true;
            }
        }

        return false;
    }

    public bool Holds(KeyCode key) => Has(keys, key);

    public bool Held(KeyCode key) => Has(previousKeys, key);

    /// <summary>Runs once a frame, right after input is sampled: each control takes its finger and keys.</summary>
    public void Sample()
    {
        // The copy must come before the clear, or last frame's keys would be lost and a key that a
        // control keeps holding would count as newly pressed every frame.
        keys.AsSpan().CopyTo(previousKeys);
        keys.AsSpan().Clear();
        var deltaTime = Time.unscaledDeltaTime;
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            // Where discs overlap, the control added first gets the new finger, since IsHeld
            // already reports it when the later ones are sampled.
            control.Sample(deltaTime, this);
            var key = control switch
            {
                TouchJoystick stick => stick.pressKey,
                TouchButton button => button.key,
                _ => KeyCode.None,
            };
            if (control.isPressed && key != KeyCode.None)
            {
                keys[(int)key >> 6] |= 1UL << ((int)key & 63);
            }
        }
    }

    public void Draw(DrawList2D list, float screenHeight)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            if (control.isHidden || control.visibility <= 0f)
            {
                continue;
            }

            disc ??= MakeDisc();
            list.Begin(DrawKind2D.TexturedQuad, disc, DrawDepth, i, -1, control);
            control.Draw(list, screenHeight);
        }
    }

    /// <summary>
    /// The cast to uint turns a negative key into a huge number, so one comparison rejects both
    /// ends of the range; key 70 is bit 6 of word 1.
    /// </summary>
    private static bool Has(ulong[] words, KeyCode key) => (uint)key < (uint)(words.Length * 64) && (words[(int)key >> 6] & (1UL << ((int)key & 63))) != 0;

    /// <summary>A white disc with a soft one-pixel rim, tinted by each control's colours.</summary>
    private static Texture2D MakeDisc()
    {
        var texture = new Texture2D(DiscPixels, DiscPixels) { name = "TouchControlDisc" };
        var pixels = texture.pixels;
        const float half = DiscPixels / 2f;
        for (var y = 0; y < DiscPixels; y++)
        {
            for (var x = 0; x < DiscPixels; x++)
            {
                var distance = MathF.Sqrt(((x + 0.5f - half) * (x + 0.5f - half)) + ((y + 0.5f - half) * (y + 0.5f - half)));
                // Coverage falls from 1 to 0 over the last pixel before the edge: a distance of
                // 31.5 gives 0.5, stored as alpha 127.
                var coverage = Math.Clamp(half - distance, 0f, 1f);
                var at = ((y * DiscPixels) + x) * 4;
                pixels[at] = 255;
                pixels[at + 1] = 255;
                pixels[at + 2] = 255;
                pixels[at + 3] = (byte)(coverage * 255f);
            }
        }

        texture.Apply();
        return texture;
    }
}
