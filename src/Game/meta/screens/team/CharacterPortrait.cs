using System.Numerics;
using Game.Data;
using Helm;

namespace Game.Meta;

/// <summary>
/// A character's picture on an image: its sprite when one exists, otherwise the head and shoulders of its figure
/// filmed over the image (<see cref="FigureView"/>), kept while the image shows the same character.
/// </summary>
internal static class CharacterPortrait
{
    private const string PortraitName = "Portrait";

    public static readonly Color Backdrop = new(0.55f, 0.75f, 0.95f);

    public static void Show(Image image, CharacterData? data)
    {
        image.sprite = Ui.Sprite(data?.spritePath);
        if (image.sprite is not null || data is null)
        {
            Clear(image);
            return;
        }

        image.color = Backdrop;
        if (image.transform.Find(PortraitName)?.GetComponent<FigureView>() is { } shown && shown.characterId == data.idPlayer)
        {
            return;
        }

        Clear(image);
        var portrait = Ui.Rect(PortraitName, image.transform, Vector2.Zero, image.rectTransform.sizeDelta).sceneObject.AddComponent<RawImage>();
        portrait.raycastTarget = false;
        FigureView.Film(portrait, data, Ui.Team1, portrait: true);
    }

    /// <summary>Takes a filmed portrait off the image, if it has one.</summary>
    public static void Clear(Image image)
    {
        if (image.transform.Find(PortraitName) is { } portrait)
        {
            portrait.SetParent(null);
            HelmObject.Destroy(portrait.sceneObject);
        }
    }
}
