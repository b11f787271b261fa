/*
 * Registers a builder for each match effect and laid power object under a string path, and fills
 * their pools before play. Register hands the builders to Blueprints; Prewarm then loads the paths
 * in Kept and passes each blueprint to BlueprintPool, so Register has to run first.
 * PowerPanelModel loads blueprints by the same paths and gives them to the power components. A
 * builder receives an empty root and composes it from the private helpers: Piece makes a coloured
 * child, Burst, Ring, Thrown and Bubble add motion to such children, and Life puts a time limit on
 * the root.
 */
using Helm;

namespace Game.Match;

/// <summary>
/// The effects of the ten powers, a stunned player's stars and a goal's confetti, as flat-coloured stand-ins that
/// each read at a glance from the match camera: every power has a look and a colour of its own, so a player sees
/// which one fired. An effect is a root (the powers attach it to a player or the ball at scale 1) with visual
/// pieces under it that <see cref="EffectMotion"/> grows, fades, spins or throws.
/// </summary>
public static class PowerEffects
{
    /// <summary>
    /// These paths are the keys that join Register, Kept and PowerPanelModel. A new effect needs a
    /// constant and a builder in Register, and an entry in Kept if its copies are to be ready
    /// before play.
    /// </summary>
    public const string FireBurst = "Match/Effects/FireBurst";
    public const string BallFire = "Match/Effects/BallFire";
    public const string SpeedBurst = "Match/Effects/SpeedBurst";
    public const string SpeedLines = "Match/Effects/SpeedLines";
    public const string ShieldParticle = "Match/Effects/ShieldParticle";
    public const string ShieldBurst = "Match/Effects/ShieldBurst";
    public const string PlayerShieldBlue = "Match/Effects/ShieldBlue";
    public const string PlayerShieldRed = "Match/Effects/ShieldRed";
    public const string FreezeCast = "Match/Effects/FreezeCast";
    public const string TeleportBeam = "Match/Effects/TeleportBeam";
    public const string PassBurst = "Match/Effects/PassBurst";
    public const string BallComet = "Match/Effects/BallComet";
    public const string MineLaid = "Match/Effects/MineLaid";
    public const string Explosion = "Match/Effects/Explosion";
    public const string JumpFlare = "Match/Effects/JumpFlare";
    public const string Shockwave = "Match/Effects/Shockwave";
    public const string ChargeWedge = "Match/Effects/ChargeWedge";
    public const string StunStars = "Match/Effects/StunStars";
    public const string GoalConfetti = "Match/Effects/GoalConfetti";
    public const string MineObject = "Match/Powers/Mine";
    public const string FreezeObject = "Match/Powers/FreezeArea";

    /// <summary>
    /// The fourth number is alpha, and Piece reads it: below 1, as with 0.9 here, the piece is
    /// drawn in the transparent queue.
    /// </summary>
    public static readonly Color Fire = new(1f, 0.45f, 0.05f, 0.9f);
    public static readonly Color Flame = new(1f, 0.85f, 0.2f, 0.85f);
    public static readonly Color Speed = new(1f, 0.95f, 0.3f, 0.8f);
    public static readonly Color ShieldColour = new(0.4f, 0.8f, 1f, 0.5f);
    public static readonly Color Freeze = new(0.6f, 0.9f, 1f, 0.45f);
    public static readonly Color Ice = new(0.85f, 0.97f, 1f, 0.9f);
    public static readonly Color Teleport = new(0.7f, 0.3f, 1f, 0.55f);
    public static readonly Color SuperPass = new(0.2f, 1f, 0.45f, 0.7f);
    public static readonly Color MineGrey = new(0.3f, 0.3f, 0.32f);
    public static readonly Color Blast = new(1f, 0.6f, 0.1f, 0.8f);
    public static readonly Color Fury = new(1f, 0.2f, 0.15f, 0.7f);
    public static readonly Color Charge = new(1f, 0.1f, 0.45f);
    public static readonly Color Star = new(1f, 0.92f, 0.2f);

    /// <summary>How long a one-off burst on a player lasts.</summary>
    public const float BurstLife = 0.7f;

    /// <summary>
    /// How many copies of each effect and power object a match keeps ready, built with the match: as many as can
    /// be in play at once (a goal shield sends 100 particles that live 2 s), so play builds none.
    /// </summary>
    private static readonly (string Path, int Count)[] Kept =
    [
        (FireBurst, 2), (BallFire, 2), (SpeedBurst, 2), (SpeedLines, 2), (ShieldParticle, 100), (ShieldBurst, 2),
        (PlayerShieldBlue, 2), (PlayerShieldRed, 2), (FreezeCast, 4), (TeleportBeam, 2), (PassBurst, 2), (BallComet, 2),
        (MineLaid, 4), (Explosion, 2), (JumpFlare, 2), (Shockwave, 2), (ChargeWedge, 2), (StunStars, 4),
        (GoalConfetti, 2), (MineObject, 2), (FreezeObject, 2),
    ];

    /// <summary>
    /// The confetti builder walks this list by remainder, so colours can be added or removed
    /// freely, but an empty list would divide by zero. With 24 cubes and five colours, the first
    /// four colours get five cubes and the last gets four.
    /// </summary>
    private static readonly Color[] ConfettiColours =
    [
        new(1f, 0.85f, 0.1f), new(0.1f, 0.8f, 1f), new(1f, 0.25f, 0.45f), new(0.3f, 1f, 0.3f), new(1f, 1f, 1f),
    ];

    /// <summary>
    /// The builders are static lambdas: they capture nothing and work only from the root passed in
    /// and static data, so one builder can serve any number of copies.
    /// </summary>
    public static void Register()
    {
        Blueprints.Register(FireBurst, static o =>
        {
            Burst(o, Fire, 1.4f, 2.6f);
            for (var i = 0; i < 6; i++)
            {
                // Start and velocity use the same index and count, so each flame flies straight
                // out from where it stands. Flame 0 starts at (0.5, 0.3, 0) and moves at (1.5, 3,
                // 0); gravity 0 leaves its climb unbraked.
                Thrown(o, PrimitiveType.Sphere, Flame, new Vector3(0.18f, 0.5f, 0.18f), Around(i, 6, 0.5f) + new Vector3(0f, 0.3f, 0f), Around(i, 6, 1.5f) + new Vector3(0f, 3f, 0f), 0f);
            }

            // Matches the duration that Burst and Thrown give their motions, so the root lasts as
            // long as its pieces move.
            Life(o, BurstLife);
        });
        // Has no Life, so nothing in the template ends it: whoever attaches it to the ball must
        // also take it away.
        Blueprints.Register(BallFire, static o =>
        {
            // Under the ball mesh, whose scale is the ball's diameter: the glow wraps the ball, the tongues lick up.
            Piece(o, PrimitiveType.Sphere, Fire, Vector3.Zero, new Vector3(2f)).AddComponent<EffectMotion>().blink = 6f;
            for (var i = 0; i < 3; i++)
            {
                Piece(o, PrimitiveType.Sphere, Flame, Around(i, 3, 0.5f) + new Vector3(0f, 0.7f, 0f), new Vector3(0.6f, 1.6f, 0.6f));
            }
        });
        Blueprints.Register(SpeedBurst, static o =>
        {
            Ring(o, Speed, 1f, 3f);
            // The hue of Speed at alpha 0.5 instead of 0.8, which keeps the sphere fainter than
            // the ring it surrounds.
            Burst(o, new Color(1f, 0.95f, 0.3f, 0.5f), 1.2f, 2.5f);
            Life(o, BurstLife);
        });
        Blueprints.Register(SpeedLines, static o =>
        {
            // Attached turned round and at half scale: the streaks trail behind the runner.
            for (var i = 0; i < 3; i++)
            {
                // Gives x of -0.7, 0 and 0.7 at heights 0.6, 1.1 and 0.6, so the middle streak
                // rides higher. The z of 2.2 is positive, and ends up behind the runner only
                // because the root is attached turned round.
                var streak = Piece(o, PrimitiveType.Cube, Speed, new Vector3((i - 1) * 0.7f, 0.6f + (0.5f * (i % 2)), 2.2f), new Vector3(0.18f, 0.18f, 3.2f));
                // Blink values of 3, 4 and 5 keep the streaks from flickering in step.
                streak.AddComponent<EffectMotion>().blink = 3f + i;
            }
        });
        Blueprints.Register(ShieldParticle, static o =>
        {
            Piece(o, PrimitiveType.Cube, ShieldColour, Vector3.Zero, new Vector3(1f, 1f, 1.5f));
            // Sits on the root, so moving it carries the cube along. OnReuse resets the target to
            // the world origin, so SetTargetPos must be called after each spawn or the particle
            // heads there.
            o.AddComponent<MoveToTarget>();
            Life(o, 2f);
        });
        Blueprints.Register(ShieldBurst, static o =>
        {
            Burst(o, ShieldColour, 1.5f, 3f);
            Life(o, BurstLife);
        });
        // Both colours share one shape. ShieldOnPlayer uses the blue one for team1 and the red one
        // otherwise, and supplies the duration itself, as there is no Life here.
        Blueprints.Register(PlayerShieldBlue, static o => Bubble(o, new Color(0.2f, 0.45f, 1f, 0.45f)));
        Blueprints.Register(PlayerShieldRed, static o => Bubble(o, new Color(1f, 0.25f, 0.2f, 0.45f)));
        Blueprints.Register(FreezeCast, static o =>
        {
            Burst(o, Freeze, 1.4f, 2.5f);
            Life(o, BurstLife);
        });
        Blueprints.Register(TeleportBeam, static o =>
        {
            var beam = Piece(o, PrimitiveType.Cylinder, Teleport, new Vector3(0f, 2f, 0f), new Vector3(1.6f, 2f, 1.6f)).AddComponent<EffectMotion>();
            beam.duration = 0.6f;
            // Below 1, unlike the bursts: the beam narrows away instead of swelling.
            beam.growTo = 0.3f;
            beam.fadeTo = 0.2f;
            Ring(o, Teleport, 1.1f, 2f);
            Life(o, 0.6f);
        });
        Blueprints.Register(PassBurst, static o =>
        {
            Ring(o, SuperPass, 1f, 2.5f);
            Burst(o, new Color(0.2f, 1f, 0.45f, 0.5f), 1.3f, 2.5f);
            Life(o, BurstLife);
        });
        Blueprints.Register(BallComet, static o =>
        {
            Piece(o, PrimitiveType.Sphere, SuperPass, Vector3.Zero, new Vector3(2.2f)).AddComponent<EffectMotion>().blink = 4f;
            // The halo is its own child so that its spin does not turn the root or the glow.
            var halo = new SceneObject("Halo", o.transform);
            GroundMarks.Ring(halo.transform, 1.6f, 0.3f, 12, SuperPass, 0f);
            halo.AddComponent<EffectMotion>().spin = 360f;
        });
        Blueprints.Register(MineLaid, static o =>
        {
            Burst(o, new Color(0.6f, 0.6f, 0.65f, 0.6f), 1f, 2.5f);
            Life(o, BurstLife);
        });
        Blueprints.Register(Explosion, static o =>
        {
            Burst(o, Blast, 1.5f, 4f);
            Ring(o, Fire, 0.8f, 4f);
            for (var i = 0; i < 8; i++)
            {
                // All eight cubes leave from one point, unlike the flames of the fire burst, and
                // gravity 12 pulls them back down. Cube 2 of 8 has an angle of a quarter turn, so
                // its velocity is about (0, 5, 4).
                Thrown(o, PrimitiveType.Cube, Flame, new Vector3(0.2f), new Vector3(0f, 0.4f, 0f), Around(i, 8, 4f) + new Vector3(0f, 5f, 0f), 12f);
            }

            // Set by hand to outlast the 0.7 s motions of the pieces.
            Life(o, 1f);
        });
        Blueprints.Register(JumpFlare, static o =>
        {
            Piece(o, PrimitiveType.Sphere, Fury, new Vector3(0f, 1.1f, 0f), new Vector3(1.8f, 2.8f, 1.8f)).AddComponent<EffectMotion>().blink = 5f;
            Life(o, 1.2f);
        });
        Blueprints.Register(Shockwave, static o =>
        {
            Ring(o, Fury, 1.2f, 3f);
            Burst(o, new Color(1f, 0.5f, 0.3f, 0.5f), 1f, 3f);
            Life(o, 0.8f);
        });
        Blueprints.Register(ChargeWedge, static o =>
        {
            // Two blades ahead of the player, meeting in a point: the charge's spearhead.
            foreach (var side in new[] { -1f, 1f })
            {
                var blade = Piece(o, PrimitiveType.Cube, Charge, new Vector3(side * 0.5f, 1f, 1.1f), new Vector3(0.25f, 0.8f, 1.4f));
                // The yaw is opposite in sign to the side: the blade at x -0.5 turns by 30 and the
                // one at 0.5 by -30, so they lean towards each other. With the sign flipped the
                // wedge would open forwards.
                blade.transform.localRotation = HelmMath.Euler(0f, -side * 30f, 0f);
            }

            Ring(o, Charge, 1f, 1.3f);
            Life(o, 1.8f);
        });
        Blueprints.Register(StunStars, static o =>
        {
            // The stars hang from this middle object, not the root, so one spin carries all four
            // round the head while the root keeps the player's orientation.
            var crown = new SceneObject("Stars", o.transform);
            crown.transform.localPosition = new Vector3(0f, 0.6f, 0f);
            for (var i = 0; i < 4; i++)
            {
                var star = Piece(crown, PrimitiveType.Cube, Star, Around(i, 4, 0.4f), new Vector3(0.14f));
                star.transform.localRotation = HelmMath.Euler(45f, 0f, 45f);
            }

            crown.AddComponent<EffectMotion>().spin = 240f;
        });
        Blueprints.Register(GoalConfetti, static o =>
        {
            for (var i = 0; i < 24; i++)
            {
                var colour = ConfettiColours[i % ConfettiColours.Length];
                var up = 5f + (i % 4);
                // Upward speed cycles through 5 to 8, outward speed through 1, 1.5 and 2, and
                // colour through five values. These cycles of 4, 3 and 5 only line up again after
                // 60 cubes, so no two of the 24 match in all three. Cube 7 takes colour 2, rises
                // at 8 and drifts out at 1.5.
                Thrown(o, PrimitiveType.Cube, colour, new Vector3(0.22f, 0.22f, 0.06f), new Vector3(0f, 1f, 0f), Around(i, 24, 1f + (0.5f * (i % 3))) + new Vector3(0f, up, 0f), 7f);
            }

            Life(o, 2f);
        });
        Blueprints.Register(MineObject, static o =>
        {
            var trigger = o.AddComponent<SphereCollider>();
            // A trigger reports contact without blocking, so players can run onto the mine.
            trigger.isTrigger = true;
            trigger.radius = 0.8f;

            // The first renderer takes the side's colour when the mine is laid.
            Piece(o, PrimitiveType.Cylinder, MineGrey, new Vector3(0f, 0.08f, 0f), new Vector3(0.8f, 0.08f, 0.8f));
            // Further pieces belong after the body, which has to remain the first renderer.
            Piece(o, PrimitiveType.Cylinder, MineGrey, new Vector3(0f, 0.12f, 0f), new Vector3(0.9f, 0.03f, 0.9f));
            Piece(o, PrimitiveType.Sphere, new Color(1f, 0.15f, 0.1f), new Vector3(0f, 0.22f, 0f), new Vector3(0.22f)).AddComponent<EffectMotion>().blink = 2f;
            // The same class is also the power on the panel. There it holds the effects and the
            // object to spawn; on this laid copy the template leaves those unset.
            o.AddComponent<Mine>();
        });
        Blueprints.Register(FreezeObject, static o =>
        {
            var area = o.AddComponent<SphereCollider>();
            area.isTrigger = true;
            area.radius = 4f;
            // The disc is sized by diameter and the trigger by radius: 8 across matches radius 4.
            // Change them together, with the ring at 3.9 and the spikes at 3.3, or the ice will no
            // longer show where the area acts.
            Piece(o, PrimitiveType.Cylinder, Freeze, Vector3.Zero, new Vector3(8f, 0.05f, 8f));
            GroundMarks.Ring(o.transform, 3.9f, 0.25f, 24, Ice, 0.06f);
            for (var i = 0; i < 8; i++)
            {
                // Height 0.4 is half the spike's 0.8, which stands it on the ground.
                var spike = Piece(o, PrimitiveType.Cube, Ice, Around(i, 8, 3.3f) + new Vector3(0f, 0.4f, 0f), new Vector3(0.25f, 0.8f, 0.25f));
                // The 45 is 360 / 8, so each spike's tilt turns with its place on the circle;
                // another spike count needs another step.
                spike.transform.localRotation = HelmMath.Euler(15f, i * 45f, 0f);
            }

            o.AddComponent<FreezeArea>();
        });
    }

    /// <summary>Fills the pools of the effects and power objects to the counts a match keeps ready.</summary>
    public static void Prewarm()
    {
        foreach (var (path, count) in Kept)
        {
            // A path with no blueprint is skipped silently, so a missing registration shows up
            // here only as a pool that was not filled.
            if (Blueprints.Load(path) is { } blueprint)
            {
                BlueprintPool.Prewarm(blueprint, count);
            }
        }
    }

    /// <summary>A point on a circle of <paramref name="radius"/>, the <paramref name="index"/>-th of <paramref name="count"/>.</summary>
    private static Vector3 Around(int index, int count, float radius)
    {
        // Index 0 lies on +x and index 1 of 4 on +z. The index should stay below the count, since
        // index = count lands on the first point again, and a count of 0 would give NaN
        // coordinates.
        var angle = index * MathF.Tau / count;
        return new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }

    /// <summary>A translucent sphere at the player's middle that swells and fades.</summary>
    private static void Burst(SceneObject o, Color colour, float size, float growTo)
    {
        // Raised by 1 because the root stands at the player's feet. The motion affects this piece
        // alone; the caller still has to add Life to end the effect.
        var motion = Piece(o, PrimitiveType.Sphere, colour, new Vector3(0f, 1f, 0f), new Vector3(size)).AddComponent<EffectMotion>();
        motion.duration = BurstLife;
        motion.growTo = growTo;
        motion.fadeTo = 0f;
    }

    /// <summary>A ring on the ground that widens and fades.</summary>
    private static void Ring(SceneObject o, Color colour, float radius, float growTo)
    {
        // A separate child takes the growth and fade, so widening the ring does not scale the
        // other pieces.
        var ring = new SceneObject("Ring", o.transform);
        GroundMarks.Ring(ring.transform, radius, 0.18f, 16, colour, 0.05f);
        var motion = ring.AddComponent<EffectMotion>();
        motion.duration = BurstLife;
        motion.growTo = growTo;
        motion.fadeTo = 0f;
    }

    /// <summary>
    /// Adds a piece that starts at an offset from the root and flies off spinning. It fades to 0.2,
    /// not to 0, and its duration is fixed at BurstLife whatever Life the caller sets.
    /// </summary>
    private static void Thrown(SceneObject o, PrimitiveType shape, Color colour, Vector3 size, Vector3 from, Vector3 velocity, float gravity)
    {
        var motion = Piece(o, shape, colour, from, size).AddComponent<EffectMotion>();
        motion.velocity = velocity;
        motion.gravity = gravity;
        motion.spin = 300f;
        motion.duration = BurstLife;
        motion.fadeTo = 0.2f;
    }

    /// <summary>A player shield: a bubble with a ring where it meets the ground (the shield's scale sizes both).</summary>
    private static void Bubble(SceneObject o, Color colour)
    {
        Piece(o, PrimitiveType.Sphere, colour, Vector3.Zero, Vector3.One).AddComponent<EffectMotion>().blink = 1.5f;
        var ring = new SceneObject("Ring", o.transform);
        // Measured in the bubble's unscaled size. With ShieldOnPlayer's defaults, scale 2.5 and
        // height 1, the ring comes to 1 - 0.38 * 2.5 = 0.05, just above the ground.
        ring.transform.localPosition = new Vector3(0f, -0.38f, 0f);
        // Keeps the bubble's hue but replaces its alpha of 0.45 with 0.9, so the outline stays
        // clear.
        GroundMarks.Ring(ring.transform, 0.45f, 0.05f, 16, new Color(colour.r, colour.g, colour.b, 0.9f), 0f);
        ring.AddComponent<EffectMotion>().spin = 90f;
    }

    /// <summary>
    /// Adds a child with one flat-coloured mesh, placed and sized relative to its parent, and
    /// returns it so that the caller can rotate it or add motion.
    /// </summary>
    private static SceneObject Piece(SceneObject o, PrimitiveType shape, Color colour, Vector3 position, Vector3 size)
    {
        var piece = new SceneObject("Piece", o.transform);
        piece.transform.localPosition = position;
        piece.transform.localScale = size;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.primitive = shape;
        renderer.color = colour;
        // Decided once, from the colour given at build time. Code that later recolours a piece
        // across the alpha 1 boundary must set the queue itself.
        if (colour.a < 1f)
        {
            renderer.material.renderQueue = Shader.TransparentQueue;
        }

        return piece;
    }

    /// <summary>
    /// Goes on the root, not on a piece, so the whole effect ends at once. Templates without it
    /// rely on other code to end them.
    /// </summary>
    private static void Life(SceneObject o, float seconds) => o.AddComponent<AutoDestroy>().lifeTime = seconds;
}
