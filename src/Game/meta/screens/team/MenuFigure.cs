using System.Numerics;
using Game.Data;
using Helm;

namespace Game.Meta;

/// <summary>
/// A character's figure in the menus: its menu blueprint when one is registered, otherwise a flat stand-in in the
/// team's kit colour (body, head and shorts) carrying the character's name and power, readable at a glance.
/// </summary>
internal static class MenuFigure
{
    public static readonly Vector2 Size = new(150f, 220f);

    public static SceneObject Create(CharacterData? data, Transform parent, Vector3 position, Vector3 scale, Vector3 eulerAngles, Color kit)
    {
        SceneObject figure;
        if (data?.blueprintUIPath is { } path && Blueprints.Load(path) is { } blueprint)
        {
            figure = HelmObject.Instantiate(blueprint, parent);
        }
        else
        {
            figure = StandIn(data, parent, kit);
        }

        figure.transform.localPosition = position;
        figure.transform.localScale = scale;
        figure.transform.localEulerAngles = eulerAngles;
        figure.AddComponent<UIPlayer>();
        return figure;
    }

    private static SceneObject StandIn(CharacterData? data, Transform parent, Color kit)
    {
        var root = Ui.Rect("Figure", parent, Vector2.Zero, Size);
        Ui.Panel("Head", root.transform, new Vector2(0f, 80f), new Vector2(54f, 54f), new Color(0.93f, 0.76f, 0.6f)).raycastTarget = false;
        Ui.Panel("Shirt", root.transform, new Vector2(0f, 15f), new Vector2(90f, 76f), kit).raycastTarget = false;
        Ui.Panel("Shorts", root.transform, new Vector2(0f, -40f), new Vector2(80f, 34f), Color.white).raycastTarget = false;
        Ui.Label("Name", root.transform, new Vector2(0f, 15f), new Vector2(140f, 40f), data?.name ?? "?", 20);
        Ui.Label("Power", root.transform, new Vector2(0f, -85f), new Vector2(150f, 40f), data?.ultimate?.name ?? string.Empty, 15, Ui.Gold);
        return root.sceneObject;
    }
}
