using Helm;

namespace Game.Match;

/// <summary>The match screens and feedback a player calls: the power button on the power key, the camera shake of a fall, haptic pulses.</summary>
public partial class Player
{
    /// <summary>The power key with a full gauge presses the power panel's button for this player.</summary>
    private void PressPowerButtonOnPowerKey(InGame match)
    {
        if (inputManager is { } controls && controls.PowerKeyDown && ultValue >= 100f && match.powerPanel is { } panel)
        {
            panel.ClickPowerButtonSetPlayer();
            panel.ActiveUltimate();
        }
    }

    private void ShakeCameraOnFall() => inGame?.Screens.ShakeCamera(0.2f);

    /// <summary>A pulse when this player is on team 1.</summary>
    private void HapticForTeamOne()
    {
        if (team is not null && inGame is { } m && team == m.team1)
        {
            FeedbackManager.Instance?.Haptic(1);
        }
    }

    /// <summary>A pulse when this player is his team's controlled player.</summary>
    private void HapticForControlled()
    {
        if (team is not null && team.inputPlayer == this)
        {
            FeedbackManager.Instance?.Haptic(1);
        }
    }
}
