using System.Collections;
using Helm;

namespace Framework.VelmWin;

/// <summary>What the group-loading routine needs of a scroll area that lays its children out itself.</summary>
internal interface IElementGroups
{
    bool IsMoving { get; }

    void UpdateGroupsScrollOffset();

    void LoadNextGroup();
}

/// <summary>
/// Loads element groups while a scroll area moves: once a frame as long as it moves, then, once it has come to
/// rest, once more after a short settling wait, and ends.
/// </summary>
internal static class ScrollGroupsRoutine
{
    public const float SettleSeconds = 1.016f;

    private static readonly WaitForSeconds Settle = new(SettleSeconds);

    public static IEnumerator UpdateElementGroups(IElementGroups area)
    {
        while (area.IsMoving)
        {
            area.UpdateGroupsScrollOffset();
            area.LoadNextGroup();
            yield return null;
        }

        yield return Settle;
        area.UpdateGroupsScrollOffset();
        area.LoadNextGroup();
    }
}
