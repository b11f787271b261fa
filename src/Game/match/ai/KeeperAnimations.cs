using Helm;

namespace Game.Match;

/// <summary>The keeper animator's parameters beyond the field player's.</summary>
public static class KeeperAnimations
{
    public static readonly int Strafe = Animator.StringToHash("Strafe");
    public static readonly int DirStrafeX = Animator.StringToHash("dir_strafe_x");
    public static readonly int DirStrafeZ = Animator.StringToHash("dir_strafe_z");
}
