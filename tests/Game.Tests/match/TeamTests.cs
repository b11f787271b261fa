/*
 * Checks that a team's answer to who is nearest the ball keeps up with changes to its child
 * objects. The players found among the children are spaced out along X from a ball at the origin,
 * the team is asked once, one named change is made, and the team is asked again. The string given
 * to the test picks the change, and its switch labels must match the inline data word for word.
 */
using System.Numerics;
using Game.Match;
using Helm;

namespace Game.Tests.match;

/// <summary>A team of the match scene as the players' trees ask it each frame.</summary>
[Collection("broker")]
public sealed class TeamTests
{
    /// <summary>
    /// Team 1's children stand 2, 3, 4... from the ball, so the first is the nearest; after the change the answer is
    /// the one that is nearest now. The team is asked once before the change, as every frame asks it.
    /// </summary>
    [Theory]
    [InlineData("another player moved nearer")]
    [InlineData("a player of the other team put under it, nearest")]
    [InlineData("the nearest moved out of the team")]
    [InlineData("the nearest destroyed")]
    [InlineData("the nearest's player component destroyed")]
    [InlineData("a player added to a new child, nearest")]
    [InlineData("a tie, the second moved before the first")]
    public void TheNearestPlayerToTheBallFollowsTheTeamsChildren(string change)
    {
        using var world = new MatchWorld();
        var team = world.Team1;
        world.Ball.transform.position = Vector3.Zero;
        var mates = new List<Player>();
        for (var i = 0; i < team.transform.childCount; i++)
        {
            if (team.transform.GetChild(i).GetComponent<Player>() is { } mate)
            {
                mate.transform.position = new Vector3(2f + mates.Count, 0f, 0f);
                mates.Add(mate);
            }
        }

        // The cases below use mates[1] and mates[2], so a smaller team must fail here.
        Assert.True(mates.Count >= 3);
        if (change.StartsWith("a tie", StringComparison.Ordinal))
        {
            // Both now stand at distance 2, and the next check expects the earlier child to win.
            mates[1].transform.position = mates[0].transform.position;
        }

        // Asking before the change means that an answer remembered from here and not refreshed
        // would fail the second check.
        Assert.Same(mates[0], team.CheckIfPlayerIsTheNearest());

        // This default serves the cases that take the first player away: the second, at distance
        // 3, is then the nearest.
        var nearest = mates[1];
        switch (change)
        {
            case "another player moved nearer":
                nearest = mates[2];
                nearest.transform.position = new Vector3(0f, 0f, 1f);
                break;
            case "a player of the other team put under it, nearest":
                nearest = world.Team2.players[0];
                nearest.transform.SetParent(team.transform);
                nearest.transform.position = new Vector3(-1f, 0f, 0f);
                break;
            case "the nearest moved out of the team":
                mates[0].transform.SetParent(null);
                break;
            case "the nearest destroyed":
                HelmObject.DestroyImmediate(mates[0].sceneObject);
                break;
            case "the nearest's player component destroyed":
                // Only the component goes; its object stays a child of the team, so the number of
                // children does not change.
                HelmObject.DestroyImmediate(mates[0]);
                break;
            case "a player added to a new child, nearest":
                var child = new SceneObject("Newcomer", team.transform);
                child.transform.position = new Vector3(0f, 0f, -1f);
                nearest = child.AddComponent<Player>();
                break;
            case "a tie, the second moved before the first":
                // No distance changes here, only the order of the children, which decides the tie.
                mates[1].transform.SetSiblingIndex(0);
                break;
        }

        Assert.Same(nearest, team.CheckIfPlayerIsTheNearest());
    }
}
