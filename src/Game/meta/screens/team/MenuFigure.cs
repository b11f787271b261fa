using System.Numerics;
using Game.Data;
using Helm;

namespace Game.Meta;

/// <summary>
/// A character's figure in the menus: its menu blueprint when one is registered, otherwise its stand-in figure in
/// its kit filmed by a UI camera (<see cref="FigureView"/>). It carries no text: each screen that shows a figure
/// writes the character's name (and power) beside it, where no writing crosses the figure.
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
        var view = Ui.Rect("View", root.transform, new Vector2(0f, 10f), new Vector2(Size.X, Size.Y - 20f)).sceneObject.AddComponent<RawImage>();
        view.raycastTarget = false;
        FigureView.Film(view, data, kit, portrait: false);
        return root.sceneObject;
    }
}
