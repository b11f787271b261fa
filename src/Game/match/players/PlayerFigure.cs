using Helm;

namespace Game.Match;

/// <summary>The skin and hair of a figure: each character keeps the same ones on the pitch and in the menus.</summary>
public readonly record struct FigureLooks(Color skin, Color hair)
{
    private static readonly Color[] Skins =
    [
        new(0.96f, 0.80f, 0.66f), new(0.55f, 0.36f, 0.24f), new(0.80f, 0.60f, 0.45f), new(0.36f, 0.23f, 0.15f), new(0.90f, 0.72f, 0.56f),
    ];

    private static readonly Color[] Hairs =
    [
        new(0.12f, 0.08f, 0.05f), new(0.85f, 0.68f, 0.30f), new(0.45f, 0.22f, 0.08f), new(0.05f, 0.05f, 0.05f), new(0.70f, 0.25f, 0.10f), new(0.55f, 0.55f, 0.55f),
    ];

    /// <summary>The looks of the character with id <paramref name="id"/> (any id, negative ones too).</summary>
    public static FigureLooks Of(int id)
    {
        var n = id < 0 ? -(long)id : id;
        return new FigureLooks(Skins[n % Skins.Length], Hairs[(n * 7 / 3) % Hairs.Length]);
    }
}

/// <summary>The colours a figure is built in, before any kit is dressed on it.</summary>
public readonly record struct FigureColours(Color shirt, Color shorts, Color socks, Color shoes, Color gloves)
{
    public static FigureColours Plain(Color kit) => new(kit, kit, kit, new Color(0.09f, 0.21f, 0.52f), kit);
}

/// <summary>
/// A character drawn without art: a figure with a head, eyes and hair, a shirt with sleeves, bare forearms (gloved for
/// a keeper), shorts, socks and shoes, jointed at the neck, shoulders and hips so <see cref="FigureMotion"/> can
/// move its limbs. Feet stand at the character's origin, the figure faces the character's forward axis and is as
/// tall as the body collider (1.8). The parts that show each kit colour are handed back for the kit to dress.
/// </summary>
public static class PlayerFigure
{
    public const float HipHeight = 0.95f;

    /// <summary>How much larger than life the figure is drawn, so it reads from the match camera.</summary>
    public const float DrawnScale = 1.2f;

    private static readonly Color Eye = new(0.08f, 0.08f, 0.12f);

    /// <summary>Builds the figure under <paramref name="character"/>; its animator, if any, is read by the returned motion.</summary>
    public static FigureMotion Build(SceneObject character, FigureColours colours, FigureLooks looks, bool gloves)
    {
        ArgumentNullException.ThrowIfNull(character);
        var figure = new SceneObject("Figure", character.transform);
        figure.transform.localScale = new Vector3(DrawnScale);
        var body = Joint("Body", figure.transform, new Vector3(0f, HipHeight, 0f));
        var motion = character.AddComponent<FigureMotion>();
        motion.figure = figure.transform;
        motion.body = body;
        motion.shirt.Add(Part("Torso", body, PrimitiveType.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.48f, 0.6f, 0.28f), colours.shirt));
        motion.head = Joint("Neck", body, new Vector3(0f, 0.6f, 0f));
        Part("Head", motion.head, PrimitiveType.Sphere, new Vector3(0f, 0.17f, 0f), new Vector3(0.34f), looks.skin);
        Part("LeftEye", motion.head, PrimitiveType.Cube, new Vector3(-0.07f, 0.19f, 0.16f), new Vector3(0.05f, 0.06f, 0.03f), Eye);
        Part("RightEye", motion.head, PrimitiveType.Cube, new Vector3(0.07f, 0.19f, 0.16f), new Vector3(0.05f, 0.06f, 0.03f), Eye);
        Part("Hair", motion.head, PrimitiveType.Sphere, new Vector3(0f, 0.25f, -0.03f), new Vector3(0.37f, 0.22f, 0.36f), looks.hair);
        motion.leftArm = Arm("LeftArm", body, -1f, colours, looks, gloves, motion);
        motion.rightArm = Arm("RightArm", body, 1f, colours, looks, gloves, motion);
        motion.leftLeg = Leg("LeftLeg", body, -1f, colours, motion);
        motion.rightLeg = Leg("RightLeg", body, 1f, colours, motion);
        return motion;
    }

    private static Transform Arm(string name, Transform body, float side, FigureColours colours, FigureLooks looks, bool gloves, FigureMotion motion)
    {
        var shoulder = Joint(name, body, new Vector3(side * 0.31f, 0.54f, 0f));
        motion.shirt.Add(Part("Sleeve", shoulder, PrimitiveType.Cube, new Vector3(0f, -0.12f, 0f), new Vector3(0.15f, 0.26f, 0.16f), colours.shirt));
        Part("Forearm", shoulder, PrimitiveType.Cube, new Vector3(0f, -0.38f, 0f), new Vector3(0.11f, 0.28f, 0.11f), looks.skin);
        if (gloves)
        {
            motion.gloves.Add(Part("Glove", shoulder, PrimitiveType.Cube, new Vector3(0f, -0.55f, 0.01f), new Vector3(0.17f, 0.15f, 0.17f), colours.gloves));
        }

        return shoulder;
    }

    private static Transform Leg(string name, Transform body, float side, FigureColours colours, FigureMotion motion)
    {
        var hip = Joint(name, body, new Vector3(side * 0.12f, 0f, 0f));
        motion.shorts.Add(Part("Thigh", hip, PrimitiveType.Cube, new Vector3(0f, -0.17f, 0f), new Vector3(0.22f, 0.36f, 0.24f), colours.shorts));
        motion.socks.Add(Part("Sock", hip, PrimitiveType.Cube, new Vector3(0f, -0.6f, 0f), new Vector3(0.15f, 0.5f, 0.15f), colours.socks));
        motion.shoes.Add(Part("Shoe", hip, PrimitiveType.Cube, new Vector3(0f, 0.05f - HipHeight, 0.05f), new Vector3(0.16f, 0.1f, 0.28f), colours.shoes));
        return hip;
    }

    private static Transform Joint(string name, Transform parent, Vector3 position)
    {
        var joint = new SceneObject(name, parent);
        joint.transform.localPosition = position;
        return joint.transform;
    }

    private static MeshRenderer Part(string name, Transform joint, PrimitiveType shape, Vector3 position, Vector3 size, Color colour)
    {
        var part = new SceneObject(name, joint);
        part.transform.localPosition = position;
        part.transform.localScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.primitive = shape;
        renderer.color = colour;
        return renderer;
    }
}
