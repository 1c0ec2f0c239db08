using Engine;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The frame every dialog template shares, in the look of the message boxes: a dim over the
/// screen and an opaque white card with a soft shadow. A dialog registers its template under
/// "Dialog/" + its <see cref="DialogEnum"/> name and fills the card.
/// </summary>
public static class DialogTemplate
{
    /// <summary>Registers the dialog's template: the frame, then <paramref name="fill"/> adds the content and the dialog component.</summary>
    public static Template Register(DialogEnum dialog, float cardWidth, float cardHeight, Action<SceneObject, Transform> fill) =>
        Templates.Register(DialogManager.TemplatePathOf(dialog), o => fill(o, Frame(o, cardWidth, cardHeight)), dialog.ToString());

    /// <summary>The dim and the card on a template's root; answers the card, centred on the reference.</summary>
    public static Transform Frame(SceneObject o, float cardWidth, float cardHeight)
    {
        o.RectTransform.SizeDelta = new System.Numerics.Vector2(1080 * 2, 1920 * 2);
        Picture(o, "UI/dim", PopupTemplate.Dim, raycast: true);
        Image("Shadow", o.Transform, 540, 968, cardWidth + 40, cardHeight + 40, "UI/panel_shadow", sliced: true);
        var card = Image("Card", o.Transform, 540, 960, cardWidth, cardHeight, "UI/panel", sliced: true, raycast: true);
        return card.Transform;
    }
}
