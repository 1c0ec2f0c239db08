using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The top notification banner: a white card with the bell at the left, the title in pink and the
/// message below, on its own canvas above the overlay. Its animator drops it in from above the
/// screen with a small settle and lifts it away again; the hide state carries the hook the banner
/// waits on.
/// </summary>
public static class NotificationBannerTemplate
{
    public const int SortOrder = 600;
    public const float Width = 1000f, Height = 210f;
    /// <summary>The card's centre from the top of the reference while it shows.</summary>
    public const float ShownY = 150f;
    public const string StateHidden = "Hidden", StateShow = "Show", StateShown = "Shown", StateHide = "Hide";

    public static void Register() => Templates.Register(NotificationBanner.TemplatePath, Build);

    static void Build(SceneObject o)
    {
        var canvasObj = SceneObject.CreateUI("NotificationBannerCanvas", o.Transform);
        canvasObj.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        Scaler(canvasObj, 0.5f);
        var c = canvasObj.Transform;
        var banner = Node("Banner", c, 540, ShownY, Width, Height);
        Image("Shadow", banner.Transform, 540, ShownY + 8, Width + 36, Height + 40, "UI/panel_shadow", sliced: true);
        var card = Image("Card", banner.Transform, 540, ShownY, Width, Height, "UI/panel", sliced: true, raycast: true);
        Image("Bell", banner.Transform, 140, ShownY, 140, 140, "Promo/banner_bell");
        var title = Text("Title", banner.Transform, 610, ShownY - 50, 780, 64, "", 44, Pink, align: TextAnchor.MiddleLeft, wrap: false);
        var message = Text("Message", banner.Transform, 610, ShownY + 32, 780, 110, "", 32, Ink, bold: false, align: TextAnchor.UpperLeft);

        // Held to the top edge whatever the screen's shape; the children keep their places around its centre.
        var rt = banner.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0, -ShownY);
        float baseY = rt.AnchoredPosition.Y;
        float above = ShownY + Height / 2 + 40;
        void Offset(SceneObject b, float v) { var r = b.RectTransform; r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, baseY + v); }
        var hook = new NotificationBannerAnimatorStateMachineBehaviour();
        var animator = banner.AddComponent<Animator>(a =>
        {
            a.AddState(StateHidden, new AnimationClip(StateHidden, 1f, loop: true).Float("", Offset, (0, above)));
            a.AddState(StateShow, new AnimationClip(StateShow).Float("", Offset, (0, above), (0.26f, -14f), (0.38f, 0f)));
            a.AddState(StateShown, new AnimationClip(StateShown, 1f, loop: true).Float("", Offset, (0, 0f)));
            a.AddState(StateHide, new AnimationClip(StateHide).Float("", Offset, (0, 0f), (0.08f, -10f), (0.3f, above)));
            a.AddTransition(null, NotificationBanner.TRIGGER_SHOW, StateShow);
            a.AddExitTransition(StateShow, StateShown);
            a.AddTransition(null, NotificationBanner.TRIGGER_HIDE, StateHide);
            a.AddExitTransition(StateHide, StateHidden);
            a.AddBehaviour(StateHide, hook);
        });
        var nb = o.AddComponent<NotificationBanner>(n =>
        {
            n.banner = banner;
            n.animator = animator;
            n.title = title;
            n.message = message;
        });
        Clickable(card.Object, card, nb.OnClickBanner);
    }
}
