using System.Numerics;
using Framework.Sound;
using Game.Data;
using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// The power panel: shows the controlled player's gauge on the power button, lights it when full, and fires the
/// power of the player it was given (the button, the keypad shortcut or a computer task) through the power
/// components on the panel. A full gauge pulses the icon's backing; in the tutorial, while the player's team has
/// the ball, the whole button pulses too. Both stop, back at scale 1, when the gauge drops.
/// </summary>
public sealed class UltimateManager : Behaviour
{
    private readonly List<Ultimate> powers = new();
    private Player? ultPlayer;
    private TweenAnimation? bgIconAnimation;
    private TweenAnimation? buttonAnimation;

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
        CountPlayerPower(user, type);
        SoundManager.Instance.Play("Super", false, user.transform, 0f);
        EndPowerLesson();
    }

    /// <summary>A power fired by the human team counts among the player's attacking or defending powers (<see cref="Match.Ultimate.Attacks"/>).</summary>
    private static void CountPlayerPower(Player user, TypeUltimate type)
    {
        if (user.team is not { IsHuman: true } || (user.inGame ?? InGame.Instance)?.statsManager is not { } stats)
        {
            return;
        }

        if (Match.Ultimate.Attacks(type))
        {
            stats.SetSpecialPowerUsedAttack();
        }
        else
        {
            stats.SetSpecialPowerUsedDefense();
        }
    }

    public void HidePowerButton() => sceneObject.SetActive(false);

    public void ShowPowerButton() => sceneObject.SetActive(true);

    protected override void Awake()
    {
        sceneObject.GetComponentsInChildren(true, powers);
        bgIconAnimation = BGIcon?.GetComponent<TweenAnimation>();
        buttonAnimation = powerButton?.GetComponent<TweenAnimation>();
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

        if (fill >= 1f)
        {
            if (powerButton is not null && (!powerButton.interactable || !IsPlaying(bgIconAnimation)))
            {
                SetLit(true);
                bgIconAnimation?.Play(PowerButtonModel.BGIconPulse);
            }

            OfferPowerLesson();
            PlayLessonPulse();
        }
        else
        {
            if (powerButton is { interactable: true })
            {
                StopPulse(buttonAnimation);
                SetLit(false);
                StopPulse(bgIconAnimation);
            }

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

    /// <summary>While the tutorial is not done and the player's team has the ball, a full button pulses.</summary>
    private void PlayLessonPulse()
    {
        if (buttonAnimation is { isPlaying: false } && InGame.Instance?.Profile is { tutoDone: 0 } && Ball.owner?.team is { IsHuman: true })
        {
            buttonAnimation.Play(PowerButtonModel.ButtonPulse);
        }
    }

    private static bool IsPlaying(TweenAnimation? animation) => animation is { isPlaying: true };

    private static void StopPulse(TweenAnimation? animation)
    {
        if (animation is not null)
        {
            animation.Stop();
            animation.transform.localScale = Vector3.One;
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

    /// <summary>Lights the button for a full gauge (interactable, gauge hidden, bright icon) or dims it.</summary>
    private void SetLit(bool full)
    {
        powerButton!.interactable = full;
        ultGauje?.sceneObject.SetActive(!full);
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
