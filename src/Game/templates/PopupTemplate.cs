using System.Numerics;
using Engine;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The message box every <see cref="PopupLayout"/> is shown in: a 50 % dim over the screen, an
/// opaque white card with a soft shadow, the title, icon, message and a column of pill buttons.
/// </summary>
public static class PopupTemplate
{
    public const string TemplatePath = "Common/Popup";
    public const string ButtonTemplatePath = "Common/PopupButton";
    public const float CardWidth = 980f;
    public const float ButtonWidth = 640f;
    /// <summary>The backdrop of every box and notice: half-dark, as the result screens dim the board.</summary>
    public static readonly Color Dim = new(0.08f, 0.05f, 0.12f, 0.5f);

    public static void Register()
    {
        Templates.Register(ButtonTemplatePath, BuildButton, "Button");
        Templates.Register(TemplatePath, BuildBox, "PopupOverlay");
    }

    static void BuildBox(SceneObject o)
    {
        o.RectTransform.SizeDelta = new Vector2(1080 * 2, 1920 * 2);
        var dim = Picture(o, "UI/dim", Dim, raycast: true);
        var box = Node("Popup", o.Transform, 540, 960, CardWidth, 600);
        var shadow = Image("Shadow", box.Transform, 540, 968, CardWidth + 40, 640, "UI/panel_shadow", sliced: true);
        var card = Image("Card", box.Transform, 540, 960, CardWidth, 600, "UI/panel", sliced: true, raycast: true);
        var title = Text("Title", box.Transform, 540, 760, CardWidth - 80, 90, "", 64, Ink);
        var icon = Image("Icon", box.Transform, 540, 900, 180, 180, null);
        var message = Text("Message", box.Transform, 540, 1000, CardWidth - 80, 120, "", 40, Ink, bold: false);
        var buttons = Node("Buttons", box.Transform, 540, 1150, ButtonWidth, 128);
        o.AddComponent<PopupFit>(f =>
        {
            f.box = box.RectTransform;
            f.shadow = shadow.RectTransform;
            f.card = card.RectTransform;
            f.title = title.RectTransform;
            f.icon = icon.RectTransform;
            f.message = message.RectTransform;
            f.buttons = buttons.RectTransform;
        });
        o.AddComponent<Popup>(p =>
        {
            p.popupOverlay = o;
            p.buttonsParent = buttons.Transform;
            p.title = title;
            p.message = message;
            p.icon = icon;
            p.popup = box.RectTransform;
            p.boxImage = card;
            p.buttonTemplate = Templates.Get(ButtonTemplatePath);
            p.mask = dim;
        });
    }

    static void BuildButton(SceneObject o)
    {
        o.RectTransform.SizeDelta = new Vector2(ButtonWidth, 128);
        var img = Picture(o, "UI/button_white", sliced: true, raycast: true);
        var button = o.AddComponent<Engine.UI.Button>(b => b.TargetGraphic = img);
        var rim = Image("Rim", o.Transform, 540, 960, ButtonWidth, 128, "UI/button_rim", sliced: true);
        var icon = Image("Icon", o.Transform, 540 - ButtonWidth / 2 + 80, 960, 72, 72, null);
        var label = Text("Label", o.Transform, 540, 956, ButtonWidth - 60, 110, "", 48, Color.White, wrap: false);
        // The copy is made under its box's button column: its parts sit relative to the button itself.
        rim.RectTransform.AnchoredPosition = Vector2.Zero;
        icon.RectTransform.AnchoredPosition = new Vector2(-ButtonWidth / 2 + 80, 0);
        label.RectTransform.AnchoredPosition = new Vector2(0, 4);
        o.AddComponent<PopupButton>(b => { b.button = button; b.buttonImage = img; b.iconImage = icon; b.label = label; b.rimImage = rim; });
    }
}
