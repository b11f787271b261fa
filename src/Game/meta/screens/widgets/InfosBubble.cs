/*
 * Shows a text panel that pops open and closes on a later pointer press. Build makes an outer root
 * carrying this component and an inner panel that is switched on and off, so Update keeps running
 * while the panel is hidden. Start calls InitBubble, which hides and places the panel, so it has
 * to run before OpenBubble. The open flag links the input check in Update with the delayed Hide.
 */
using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>An information bubble: opens with a pop, and the next press of the pointer anywhere closes it.</summary>
public sealed class InfosBubble : Behaviour
{
    private readonly TweenCallback hide;
    private bool pressedOnOpen;

    public InfosBubble() => hide = Hide;

    public Text? descriptionText { get; set; }

    public string description { get; set; } = string.Empty;

    public Vector2 position { get; set; }

    public bool open { get; private set; }

    /// <summary>The bubble's own object, shown while open (the component lives on its always-active parent).</summary>
    public SceneObject? bubble { get; set; }

    internal static InfosBubble Build(Transform parent, Vector2 position, string description)
    {
        var root = Ui.Stretch("InfosBubbleRoot", parent);
        var bubble = root.sceneObject.AddComponent<InfosBubble>();
        var panel = Ui.Panel("InfosBubble", root.transform, Vector2.Zero, new Vector2(300f, 90f), new Color(0.95f, 0.95f, 0.9f));
        panel.raycastTarget = false;
        bubble.descriptionText = Ui.Label("Description", panel.transform, Vector2.Zero, new Vector2(280f, 80f), description, 18, Color.black);
        bubble.bubble = panel.sceneObject;
        bubble.description = description;
        bubble.position = position;
        return bubble;
    }

    /// <summary>
    /// Copies description and position to the panel; later changes to either show only after
    /// another call.
    /// </summary>
    public void InitBubble()
    {
        if (bubble is null)
        {
            return;
        }

        bubble.SetActive(false);
        bubble.transform.localScale = Vector3.Zero;
        if (descriptionText is not null)
        {
            descriptionText.text = description;
        }

        if (bubble.GetComponent<RectTransform>() is { } rect)
        {
            rect.anchoredPosition = position;
        }
    }

    public void OpenBubble()
    {
        if (bubble is null)
        {
            return;
        }

        open = true;
        // The press that opened the bubble is still down this frame; only a new press closes it.
        pressedOnOpen = Input.GetMouseButton(0);
        bubble.SetActive(true);
        Tweens.Kill(bubble.transform);
        Tweens.Scale(bubble.transform, 1f, 0.2f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Clears open first, then shrinks the panel for 0.2 s and deactivates it through Hide once the
    /// shrink has had time to play.
    /// </summary>
    public void CloseBubble()
    {
        open = false;
        if (bubble is null)
        {
            return;
        }

        Tweens.Kill(bubble.transform);
        Tweens.Scale(bubble.transform, 0f, 0.2f);
        Tweens.DelayedCall(0.2f, hide);
    }

    protected override void Start() => InitBubble();

    protected override void Update()
    {
        if (!open)
        {
            return;
        }

        // Holds until the button is seen up, and skips that frame too, so the opening press can't
        // close the bubble.
        if (pressedOnOpen)
        {
            pressedOnOpen = Input.GetMouseButton(0);
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            CloseBubble();
        }
    }

    private void Hide()
    {
        // If the bubble was reopened within the 0.2 s delay, open is true again and the panel
        // stays.
        if (!open)
        {
            bubble?.SetActive(false);
        }
    }
}
