using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// One side of a match, on the object whose children are its players: the field players in lists (all,
/// attackers, defenders), their formation offsets, the controlled player of a human team, the points of the
/// goal it attacks and the role positions its players take.
/// </summary>
public sealed class Team : Behaviour
{
    /// <summary>Shortest time between two automatic selections of the controlled player.</summary>
    public const float SelectAgainTime = 0.3f;

    private readonly List<Player> childPlayers = new();

    /// <summary>The scenes' structure when <see cref="childPlayers"/> was listed; -1 before the first listing.</summary>
    private long childPlayersAt = -1;

    private Player? input;

    /// <summary>1 for the human team, 2 for the computer team.</summary>
    public int teamNumber { get; set; } = 1;

    /// <summary>The point in the opposing goal that carriers run to and shots aim at.</summary>
    public Transform? goalTarget { get; set; }

    /// <summary>Run target of a carrier still deep in its own half.</summary>
    public Transform? goalBackTarget { get; set; }

    public Transform? rightGoalBar { get; set; }

    public Transform? leftGoalBar { get; set; }

    public Transform? topGoalBar { get; set; }

    public Color goodDotsColor { get; set; } = new(0.2f, 0.9f, 0.3f);

    public Color badDotsColor { get; set; } = new(0.9f, 0.2f, 0.2f);

    public InGame? inGame { get; set; }

    public string teamName { get; set; } = string.Empty;

    public bool IsHuman { get; set; } = true;

    public Team? otherTeam { get; set; }

    /// <summary>One of its passes is on its way.</summary>
    public bool teamPassing { get; set; }

    /// <summary>Width over which several attackers or defenders spread across the pitch.</summary>
    public float fieldYSize { get; set; } = 10f;

    public float minSelectedDist { get; set; } = 4f;

    public float minAttPosX { get; set; }

    public float maxAttPosX { get; set; }

    public float minDefPosX { get; set; }

    public float maxDefPosX { get; set; }

    public float minPosXDefenseur { get; set; }

    public float maxPosXDefenseur { get; set; }

    /// <summary>The field players, keeper excluded, in child order.</summary>
    public List<Player> players { get; } = new();

    public GoalKeeper? goalKeeper { get; set; }

    public List<Player> attPlayers { get; } = new();

    public List<Player> defPlayers { get; } = new();

    public Vector3 defPositionDefMod { get; set; }

    public Vector3 defPositionAtkMod { get; set; }

    public Vector3 defInitPos { get; set; }

    public Vector3 midPositionDefMod { get; set; }

    public Vector3 midPositionAtkMod { get; set; }

    public Vector3 midInitPos { get; set; }

    public Vector3 atkPositionDefMod { get; set; }

    public Vector3 atkPositionAtkMod { get; set; }

    public Vector3 atkInitPos { get; set; }

    public Vector3 goalInitPos { get; set; }

    /// <summary>The full-gauge aura each player copies.</summary>
    public Blueprint? ultEffect { get; set; }

    /// <summary>The controlled player, null until the first kick-off.</summary>
    public Player? inputPlayer => HelmObject.IsNull(input) ? null : input;

    public float timeToSelectAgain { get; set; } = SelectAgainTime;

    public float currentTimer { get; private set; }

    /// <summary>The z offsets of <paramref name="count"/> attackers across <paramref name="width"/>; team 2 spreads a little wider.</summary>
    public static float AttackerZ(int index, int count, float width, bool teamTwo)
    {
        var s = index % 2 == 0 ? 1f : -1f;
        var a = (index + 1) / 2;
        var b = index / 2;
        var c = teamTwo ? 1f : 0f;
        if (count % 2 == 1)
        {
            return count == 1 ? 0f : width * s * a / ((c * s) + (1.5f * (count - 1)));
        }

        return (c * s) + (((b * width / count) + (s * width)) / (2f * count));
    }

    /// <summary>The z offsets of <paramref name="count"/> defenders across <paramref name="width"/>.</summary>
    public static float DefenderZ(int index, int count, float width)
    {
        var s = index % 2 == 0 ? 1f : -1f;
        var a = (index + 1) / 2;
        var b = index / 2;
        if (count % 2 == 1)
        {
            return count == 1 ? 0f : width * s * a / (1.5f * (count - 1));
        }

        return ((b * width / count) + (s * width)) / (2f * count);
    }

    /// <summary>Appends every child field player, then sorts the lines and draws the formation.</summary>
    public void SetTeamPlayers()
    {
        var root = transform;
        for (var i = 0; i < root.childCount; i++)
        {
            if (root.GetChild(i).GetComponent<Player>() is { } player && player.type != PlayerType.GOALKEEPER && player is not GoalKeeper)
            {
                players.Add(player);
            }
        }

        SetTeam();
    }

    public void SetTeam()
    {
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.type == PlayerType.ATTACKER)
            {
                player.idPlayer = attPlayers.Count;
                attPlayers.Add(player);
            }
            else if (player.type == PlayerType.DEFENSER)
            {
                player.idPlayer = defPlayers.Count;
                defPlayers.Add(player);
            }
        }

        SetPos();
    }

    /// <summary>Draws each line's formation offsets: x in the team's ranges, z spread across the pitch.</summary>
    public void SetPos()
    {
        var teamTwo = teamNumber == 2;
        for (var i = 0; i < attPlayers.Count; i++)
        {
            var attackX = Helm.Random.Range(minAttPosX, maxAttPosX);
            var defenceX = Helm.Random.Range(minDefPosX, maxDefPosX);
            var z = AttackerZ(i, attPlayers.Count, fieldYSize, teamTwo);
            var player = attPlayers[i];
            player.playingAttPos = new Vector3(attackX, player.playingAttPos.Y, z);
            player.playingDefPos = new Vector3(defenceX, player.playingDefPos.Y, z);
        }

        for (var i = 0; i < defPlayers.Count; i++)
        {
            var x = Helm.Random.Range(minPosXDefenseur, maxPosXDefenseur);
            var z = DefenderZ(i, defPlayers.Count, fieldYSize);
            var player = defPlayers[i];
            player.playingAttPos = new Vector3(x, player.playingAttPos.Y, z);
            player.playingDefPos = new Vector3(x, player.playingDefPos.Y, z);
        }
    }

    /// <summary>
    /// Makes <paramref name="player"/> the controlled player. Only a human team's controlled player leaves its tree
    /// for the keys; a computer-driven team keeps the choice (the kick-off sets it) but every player stays on its tree.
    /// </summary>
    public void SetInputPlayer(Player? player)
    {
        if (inputPlayer is { } previous)
        {
            previous.moveAutomatic = false;
        }

        input = player;
        if (player is not null)
        {
            player.moveAutomatic = IsHuman;
        }
    }

    public void SetTeamPassing(bool passing) => teamPassing = passing;

    /// <summary>Hands control to the player nearest the ball, or to the one behind it in a defence near the own goal.</summary>
    public void ActivateNearestPlayer()
    {
        if (timeToSelectAgain > currentTimer || players.Count == 0 || Ball.Instance is not { } ball)
        {
            return;
        }

        currentTimer = 0f;
        var ballPosition = ball.transform.position;
        var nearest = players[0];
        var nearestDistance = Vector3.Distance(nearest.transform.position, ballPosition);
        Player? behind = null;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            var d = Vector3.Distance(p.transform.position, ballPosition);
            if (d < nearestDistance)
            {
                nearest = p;
                nearestDistance = d;
            }

            if (p.transform.position.X < ballPosition.X)
            {
                behind = p;
            }
        }

        if (inputPlayer is { } current)
        {
            current.moveAutomatic = false;
        }

        var chosen = nearest;
        if (behind is not null && behind != nearest && Vector3.Distance(behind.transform.position, ballPosition) < minSelectedDist
            && ballPosition.X < 0f && Ball.owner is not null)
        {
            chosen = behind;
        }

        input = chosen;
        chosen.moveAutomatic = true;
    }

    /// <summary>The child of the team (keeper included) nearest the ball; the first wins ties.</summary>
    public Player? CheckIfPlayerIsTheNearest()
    {
        var ball = InGame.Instance?.ball;
        if (ball is null)
        {
            return null;
        }

        Player? nearest = null;
        var best = float.PositiveInfinity;
        var b = ball.transform.position;
        var children = ChildPlayers();
        for (var i = 0; i < children.Count; i++)
        {
            var p = children[i];
            var d = Vector3.Distance(p.transform.position, b);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }

        return nearest;
    }

    /// <summary>
    /// The players on the team's children, in child order, searched again only after the scenes' structure
    /// changed (a child added, moved or destroyed, a player added or destroyed): every tree asks each frame.
    /// </summary>
    private List<Player> ChildPlayers()
    {
        var structure = SceneManager.structureVersion;
        if (childPlayersAt != structure)
        {
            childPlayers.Clear();
            for (var i = 0; i < transform.childCount; i++)
            {
                if (transform.GetChild(i).GetComponent<Player>() is { } p)
                {
                    childPlayers.Add(p);
                }
            }

            childPlayersAt = structure;
        }

        return childPlayers;
    }

    /// <summary>Forgets the lists: the match controller has destroyed the field players.</summary>
    public void ClearPlayers()
    {
        players.Clear();
        attPlayers.Clear();
        defPlayers.Clear();
        input = null;
    }

    protected override void Start()
    {
        timeToSelectAgain = SelectAgainTime;
        inGame ??= InGame.Instance;

        // A match built before this first frame has listed its players already; listing them again would double them.
        if (players.Count == 0)
        {
            SetTeamPlayers();
        }
    }

    protected override void Update()
    {
        var match = inGame ??= InGame.Instance;
        if (match is { state: InGameState.PLAYING } && IsHuman && (Ball.owner is not { } holder || holder.team != this) && !teamPassing)
        {
            ActivateNearestPlayer();
        }

        // Nobody steers a team the computer drives, so nothing else changes its controlled player: it lets the
        // player go while the next kick-off is prepared, until the kicker has the ball, and the kick-off draws its
        // receiver again instead of passing to the same mate all match.
        if (!IsHuman && match is { state: InGameState.GOAL or InGameState.PREPARE_TO_KICK_OFF } && Ball.owner is null)
        {
            input = null;
        }

        currentTimer += MatchTime.deltaTime;
    }
}
