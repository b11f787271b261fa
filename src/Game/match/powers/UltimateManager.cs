using Framework.Sound;
using Game.Data;
using Helm;

namespace Game.Match;

/// <summary>
/// The power panel: shows the controlled player's gauge on the power button, lights it when full, and fires the
/// power of the player it was given (the button, the keypad shortcut or a computer task) through the power
/// components on the button's object.
/// </summary>
public sealed class UltimateManager : Behaviour
{
    private readonly List<Ultimate> powers = new();
    private Player? ultPlayer;

    public Button? powerButton { get; set; }

    /// <summary>The gauge, filled with the controlled player's charge.</summary>
    public Image? ultGauje { get; set; }

    public Image? BGButton { get; set; }

    public Image? BGIcon { get; set; }

    public Image? icon { get; set; }

    public Color colorBGIconOff { get; set; } = new(0.4f, 0.4f, 0.4f);

    public Color colorBGIconOn { get; set; } = Color.white;

    /// <summary>The player whose power the panel fires.</summary>
    public Player? UltPlayer => HelmObject.IsNull(ultPlayer) ? null : ultPlayer;

    /// <summary>The capacity of <paramref name="type"/>'s power; 100 when there is no such component.</summary>
    public float GetUltimateMaxCharge(TypeUltimate type) => Find(type)?.chargeMaxValue ?? 100f;

    public void SetIcon(TypeUltimate type, bool isInteractable)
    {
        if (icon is not null && Find(type)?.icon is { } sprite)
        {
            icon.sprite = sprite;
        }
    }

    public void SetPlayer(Player player) => ultPlayer = player;

    public void ClickPowerButtonSetPlayer() => ultPlayer = InGame.Instance?.team1?.inputPlayer;

    /// <summary>Fires the player's power when his gauge is full.</summary>
    public void ActiveUltimate()
    {
        if (UltPlayer is { } user && user.GetUltValue() >= user.ultimateMaxCharge)
        {
            Ultimate(user.ultim);
        }
    }

    /// <summary>Fires <paramref name="type"/> for the panel's player where its conditions hold.</summary>
    public void Ultimate(TypeUltimate type)
    {
        var user = UltPlayer;
        if (user is null)
        {
            return;
        }

        var power = Find(type);
        if (power is null)
        {
            EndPowerLesson();
            return;
        }

        switch (type)
        {
            case TypeUltimate.FIRE_BALL:
            case TypeUltimate.SUPER_PASS:
                if (!user.HasBall)
                {
                    return;
                }

                user.untackable = type == TypeUltimate.FIRE_BALL || user.untackable;
                break;
            case TypeUltimate.FURY_JUMP:
            case TypeUltimate.CHARGED_TACKLE:
                if (Ball.owner is { } holder && holder.team == user.team)
                {
                    return;
                }

                break;
        }

        power.SetPlayer(user);
        power.Activate();
        SoundManager.Instance.Play("Super", false, user.transform, 0f);
        EndPowerLesson();
    }

    public void HidePowerButton() => sceneObject.SetActive(false);

    public void ShowPowerButton() => sceneObject.SetActive(true);

    protected override void Awake()
    {
        var holder = powerButton?.sceneObject ?? sceneObject;
        holder.GetComponents(powers);
        powerButton?.onClick.AddListener(ClickPowerButton);
    }

    protected override void Update()
    {
        if (InGame.Instance?.team1?.inputPlayer is not { } controlled)
        {
            return;
        }

        var fill = controlled.ultimateMaxCharge > 0f ? controlled.GetUltValue() / controlled.ultimateMaxCharge : 0f;
        if (ultGauje is not null)
        {
            ultGauje.fillAmount = fill;
        }

        if (powerButton is not null)
        {
            var full = fill >= 1f;
            if (full != powerButton.interactable)
            {
                powerButton.interactable = full;
                ultGauje?.sceneObject.SetActive(!full);
                Tint(full);
            }
        }

        if (fill >= 1f)
        {
            OfferPowerLesson();
        }
        else
        {
            WithdrawPowerLesson();
        }

        SetIcon(controlled.ultim, true);
    }

    /// <summary>In the second lesson a full gauge while the player's team has the ball opens the power lesson.</summary>
    private void OfferPowerLesson()
    {
        if (InGame.Instance?.Tutorial is { } tuto && tuto.GetTutoMatch() == 1 && !tuto.tutoUlt && !tuto.IsUltPanelShown
            && Ball.owner?.team is { IsHuman: true })
        {
            tuto.ShowUltTutoPanel(icon?.sprite);
        }
    }

    /// <summary>The gauge emptied while the power's owner has the ball: the power lesson closes, not done.</summary>
    private void WithdrawPowerLesson()
    {
        if (InGame.Instance?.Tutorial is { } tuto && tuto.GetTutoMatch() == 1 && tuto.IsUltPanelShown
            && UltPlayer is { } owner && ReferenceEquals(Ball.owner, owner))
        {
            tuto.HideUltTutoPanel(false);
        }
    }

    /// <summary>A power was asked for: the power lesson is done.</summary>
    private static void EndPowerLesson()
    {
        if (InGame.Instance?.Tutorial is { tutoUlt: false } tuto)
        {
            tuto.HideUltTutoPanel(true);
        }
    }

    private void ClickPowerButton()
    {
        ClickPowerButtonSetPlayer();
        ActiveUltimate();
    }

    private void Tint(bool full)
    {
        if (BGButton is not null)
        {
            var c = BGButton.color;
            BGButton.color = new Color(c.r, c.g, c.b, full ? 0.5f : 1f);
        }

        var colour = full ? colorBGIconOn : colorBGIconOff;
        if (BGIcon is not null)
        {
            BGIcon.color = colour;
        }

        if (icon is not null)
        {
            icon.color = colour;
        }
    }

    private Ultimate? Find(TypeUltimate type)
    {
        for (var i = 0; i < powers.Count; i++)
        {
            if (powers[i].type == type)
            {
                return powers[i];
            }
        }

        return null;
    }
}
