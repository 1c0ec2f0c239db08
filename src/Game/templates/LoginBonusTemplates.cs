/*
 * Builds the login-bonus dialogs in code. Register hands one builder per dialog to Templates; each
 * builder fills the root it receives from shared pieces such as Number, Progress, Buttons and
 * Celebration, then adds the popup component and passes it the references. CreateManagers and
 * SceneObjects make the objects the scene itself needs. Coordinates given to the SceneUi helpers
 * are reference positions with y running down, not offsets from the parent, which is why children
 * repeat their parent's numbers.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The five login-bonus dialogs as stored templates ("Dialog/" + the dialog's name), the managers
/// they need and the scene objects with the digit pictures. Layout on the 1080 x 1920 reference.
/// </summary>
public static class LoginBonusTemplates
{
    /// <summary>
    /// Used by Root, so for the achieve and direct-reward dialogs; the plain dialog gets its dim
    /// from DialogTemplate.Frame, and the restore dialog starts with a transparent one.
    /// </summary>
    static readonly Color Dim = new(0, 0, 0, 0.5f);

    public static void Register()
    {
        Templates.Register(DialogManager.TemplatePathOf(DialogEnum.LoginBonus), BuildPlain, nameof(DialogEnum.LoginBonus));
        // The normal and the surprise dialog share one builder and differ only in the flag passed
        // here.
        Templates.Register(DialogManager.TemplatePathOf(DialogEnum.LoginBonusAchieve), o => BuildAchieve(o, false), nameof(DialogEnum.LoginBonusAchieve));
        Templates.Register(DialogManager.TemplatePathOf(DialogEnum.LoginBonusSurpriseAchieve), o => BuildAchieve(o, true), nameof(DialogEnum.LoginBonusSurpriseAchieve));
        Templates.Register(DialogManager.TemplatePathOf(DialogEnum.LoginBonusDirectReward), BuildDirect, nameof(DialogEnum.LoginBonusDirectReward));
        Templates.Register(DialogManager.TemplatePathOf(DialogEnum.LoginBonusRestore), BuildRestore, nameof(DialogEnum.LoginBonusRestore));
    }

    /// <summary>The manager, a dialog root when the overlay brings none, and the overlay's countdown; made once.</summary>
    public static void CreateManagers()
    {
        // Each object is made only when none is found, so calling this again in a later scene adds
        // no second manager.
        if (LoginBonusManager.Current == null) new SceneObject("LoginBonusManager").AddComponent<LoginBonusManager>();
        if (Scenes.FindFirst<DialogManager>() == null)
        {
            var canvas = SceneUi.Canvas("DialogCanvas", 900);
            // The new canvas serves as its own dialog root.
            canvas.AddComponent<DialogManager>(m => m.dialogRoot = canvas.Transform);
        }
        // The overlay is the title's; it gets the countdown here.
        if (CommonUI.Instance is { } overlay) AttachCountdown(overlay);
    }

    /// <summary>Gives an overlay made elsewhere the countdown it lacks (it must be a UI object).</summary>
    public static void AttachCountdown(CommonUI overlay)
    {
        // An overlay that already has a countdown keeps it, so repeated calls add no second pill.
        if (overlay.freeAdLimitView == null && overlay.Object.Transform is RectTransform rt)
            overlay.freeAdLimitView = FreeAdView(rt);
    }

    /// <summary>The countdown pill at the top of the overlay, hidden until a period runs.</summary>
    static FreeAdLimitView FreeAdView(Transform parent)
    {
        // The holder hangs under the header; the overlay moves the pill's height per scene.
        var holder = SceneUi.Node("FreeAdHolder", parent, 540, 170, 1080, 10);
        var hrt = holder.RectTransform;
        // Anchors the holder to the top middle of the overlay. The position is set afterwards
        // because it is measured from the anchors: 170 units below the top edge at whatever height
        // the screen has.
        hrt.AnchorMin = hrt.AnchorMax = new Vector2(0.5f, 1f);
        hrt.AnchoredPosition = new Vector2(0, -170);
        var root = SceneUi.Node("FreeAdLimitView", holder.Transform, 190, 200, 320, 76);
        SceneUi.Picture(root, "UI/button_primary", sliced: true);
        SceneUi.Image("Icon", root.Transform, 70, 198, 44, 44, "UI/ring", Color.White);
        var text = SceneUi.Text("LimitText", root.Transform, 215, 198, 240, 64, "00:00:00", 42, Color.White);
        var v = root.AddComponent<FreeAdLimitView>(f => f.limitText = text);
        // Replaces only the height; the sideways place from the node above is kept.
        root.RectTransform.AnchoredPosition = root.RectTransform.AnchoredPosition with { Y = -180 };
        // Hidden last, when the view already has its text.
        root.SetActive(false);
        return v;
    }

    /// <summary>The digit and suffix pictures for the views of this scene, and the state facade.</summary>
    public static void SceneObjects()
    {
        new SceneObject("LoginBonusConfig").AddComponent<LoginBonusConfig>(c =>
        {
            for (int i = 0; i < 10; i++)
            {
                // The array index is the digit itself, so orangeNumbers[7] holds digit_orange_7.
                // The loop only fills entries; both arrays must already have ten places.
                c.orangeNumbers[i] = SceneUi.Sprite($"Logbo/digit_orange_{i}");
                c.pinkNumbers[i] = SceneUi.Sprite($"Logbo/digit_pink_{i}");
            }
        });
        new SceneObject("LoginBonusDataAgent").AddComponent<LoginBonusDataAgent>();
    }

    // ---- pieces ----

    static SceneObject Root(SceneObject o)
    {
        // The dim reaches past the screen's edges from inside the fitted dialog root.
        SceneUi.Cover(o);
        // The dim takes part in raycasts, so taps beside the card land on it and not on what lies
        // behind.
        SceneUi.Picture(o, null, Dim, raycast: true);
        return o;
    }

    /// <summary>
    /// Makes a panel 940 wide with a shadow 40 larger each way and 10 lower. In an empty parent the
    /// shadow becomes child 0 and the card child 1, an order BuildDirect depends on.
    /// </summary>
    static SceneObject Card(Transform parent, string name, float y, float h)
    {
        // The shadow is a sibling drawn first, so it stays under the panel.
        SceneUi.Image(name + "Shadow", parent, 540, y + 10, 980, h + 40, "UI/panel_shadow", sliced: true);
        var card = SceneUi.Node(name, parent, 540, y, 940, h);
        SceneUi.Picture(card, "UI/panel", sliced: true);
        return card;
    }

    /// <summary>
    /// The text is looked up while the dialog is being built; the label holds that string from then
    /// on.
    /// </summary>
    static Text Lang(Transform parent, string name, float x, float y, float w, float h, string id, float size, Color? color = null, bool bold = true) =>
        SceneUi.Text(name, parent, x, y, w, h, LanguageText.Get(id), size, color, bold);

    /// <summary>Two rolling digits and the "days" word; yesterday's number above today's.</summary>
    static LogboNumberController Number(Transform parent, float y)
    {
        var node = SceneUi.Node("LogboNumber", parent, 540, y, 400, 200);
        // Both modules lie on the same spot, and CurDay, added second, draws over PreDay. Their
        // digit images start without a picture.
        DayCounterModule Module(string name)
        {
            var m = SceneUi.Node(name, node.Transform, 540, y, 300, 200);
            // The digit centres are 110 apart but the images are 124 wide, so the two rectangles
            // overlap by 14.
            var two = SceneUi.Image("TwoDigit", m.Transform, 430, y, 124, 190, null);
            var one = SceneUi.Image("OneDigit", m.Transform, 540, y, 124, 190, null);
            return m.AddComponent<DayCounterModule>(d => { d.oneDigitSprite = one; d.twoDigitSprite = two; });
        }
        var pre = Module("PreDay");
        var cur = Module("CurDay");
        var suffix = SceneUi.Text("DaySuffix", node.Transform, 700, y + 50, 200, 80, LanguageText.Get("LOGBO_DAY_SUFFIX"), 56, SceneUi.Ink);
        return node.AddComponent<LogboNumberController>(c => { c.curDayModule = cur; c.preDayModule = pre; });
    }

    /// <summary>
    /// Builds the gauge with its three day markers around the height y. The panel handed out is the
    /// gauge's own node, for popups that need to address it as a whole; the restore dialog discards
    /// it.
    /// </summary>
    static LogboProgressController Progress(Transform parent, float y, out Transform panel)
    {
        var p = SceneUi.Node("ProgressPopup", parent, 540, y, 860, 300);
        panel = p.Transform;
        SceneUi.Image("BarFrame", p.Transform, 540, y + 60, 800, 56, "UI/gauge_frame", sliced: true);
        // The bar is 16 smaller than its frame each way, which leaves an even rim of 8.
        var bar = SceneUi.Image("Bar", p.Transform, 540, y + 60, 784, 40, null, SceneUi.Pink);
        // A filled image shows part of itself by its fill amount, so progress can change without
        // resizing the bar.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        var sepArea = SceneUi.Node("SeparatorArea", p.Transform, 540, y + 60, 784, 40);
        var sep = SceneUi.Image("Separator", sepArea.Transform, 540, y + 60, 4, 40, null, new Color(1, 1, 1, 0.8f));
        sep.Object.SetActive(false);
        // As wide as the bar and centred on the same x, so one ratio means the same place in both
        // areas. Change the widths together.
        var putArea = SceneUi.Node("DayPutArea", p.Transform, 540, y - 40, 784, 120);
        var days = new LogboProgressDay?[3];
        // All three markers are built at the same x; the ratio patterns passed below tell the
        // controller where each belongs.
        for (int i = 0; i < 3; i++) days[i] = Marker(putArea.Transform, 540, y, i);
        return p.AddComponent<LogboProgressController>(c =>
        {
            c.progressBar = bar;
            c.separatorArea = sepArea.RectTransform;
            c.separator = sep;
            c.dayPutAdjustArea = putArea.RectTransform;
            c.progressDays = days;
            c.dayPutRatioPatterns = new()
            {
                new() { progress = LogboProgressController.ProgressLv.Lv0, firstRatio = 0.5f, secondRatio = 0.8f, thirdRatio = 0.97f },
                new() { progress = LogboProgressController.ProgressLv.Lv1, firstRatio = 0.12f, secondRatio = 0.6f, thirdRatio = 0.9f },
                new() { progress = LogboProgressController.ProgressLv.Lv2, firstRatio = 0.06f, secondRatio = 0.28f, thirdRatio = 0.85f },
            };
            // These ends repeat marker ratios from the patterns above, so the bar stops at a
            // marker: Lv1 runs from its first marker (0.12) to its second (0.6), Lv2 from its
            // second (0.28) to its third (0.85). A change to one table needs the same change in
            // the other.
            c.barRatioPatterns = new()
            {
                new() { progress = LogboProgressController.ProgressLv.Lv0, startRatio = 0f, endRatio = 0.5f },
                new() { progress = LogboProgressController.ProgressLv.Lv1, startRatio = 0.12f, endRatio = 0.6f },
                new() { progress = LogboProgressController.ProgressLv.Lv2, startRatio = 0.28f, endRatio = 0.85f },
            };
        });
    }

    /// <summary>
    /// The circles sit at y + 60, the height of the bar, and the speech bubble above them. The grey
    /// and the coloured frame lie on the same spot as two looks of one marker.
    /// </summary>
    static LogboProgressDay Marker(Transform parent, float x, float y, int i)
    {
        var m = SceneUi.Node("ProgressDay" + i, parent, x, y + 60, 110, 110);
        var grey = SceneUi.Image("GrayFrame", m.Transform, x, y + 60, 100, 100, "UI/dot", new Color(0.8f, 0.8f, 0.8f, 1));
        var colour = SceneUi.Image("ColorFrame", m.Transform, x, y + 60, 100, 100, "UI/dot", SceneUi.Pink);
        // A child of the grey frame, so the lock disappears along with it.
        var lockIcon = SceneUi.Image("Lock", grey.Transform, x + 34, y + 26, 40, 40, "Icons/lock", new Color(0.55f, 0.55f, 0.55f, 1));
        var t1 = SceneUi.Text("DayText", m.Transform, x, y + 60, 100, 80, "", 44, Color.White);
        var comment = SceneUi.Node("Comment", m.Transform, x, y - 50, 210, 130);
        // The small and the big bubble share a foot: their lower edges are at y + 14 and y + 15,
        // just over the circle's top at y + 10.
        var small = SceneUi.Image("Small", comment.Transform, x, y - 36, 160, 100, "UI/bubble", new Color(0.93f, 0.93f, 0.93f, 1), sliced: true);
        var big = SceneUi.Image("Big", comment.Transform, x, y - 50, 210, 130, "UI/bubble", SceneUi.Pink, sliced: true);
        // Each text hangs under its own bubble, so switching a bubble switches its text too.
        var hs = SceneUi.Text("HoursSmall", small.Transform, x, y - 42, 150, 84, "", 24, SceneUi.Ink);
        var hb = SceneUi.Text("HoursBig", big.Transform, x, y - 58, 200, 104, "", 30, Color.White);
        var c = comment.AddComponent<LogboProgressDayComment>(k => { k.smallBaloon = small; k.bigBaloon = big; k.hoursTexts = new[] { hs, hb }; });
        var particle = Sparkle(m, SceneUi.Pink);
        return m.AddComponent<LogboProgressDay>(d =>
        {
            d.grayDayFrame = grey; d.colorDayFrame = colour; d.dayTexts = new[] { t1 }; d.dayComment = c; d.particle = particle;
        });
    }

    /// <summary>
    /// A one-shot spray: with a rate of zero and a single burst at time 0, one play gives 24
    /// particles. It does not start by itself; whoever receives the system has to play it.
    /// </summary>
    static ParticleSystem Sparkle(SceneObject parent, Color color)
    {
        var o = SceneObject.CreateUI("Particle", parent.Transform);
        o.AddComponent<EffectGraphic>();
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false; p.Looping = false; p.Duration = 0.6f;
            p.StartLifetime = new FloatRange(0.4f, 0.8f); p.StartSpeed = new FloatRange(200, 500); p.StartSize = new FloatRange(18, 36);
            p.StartColor = color; p.RateOverTime = 0; p.Shape = EmitShape.Circle;
            p.Bursts.Add(new Burst(0, 24));
            p.Sprite = SceneUi.Sprite("UI/sparkle");
        });
    }

    /// <summary>
    /// Built directly and not registered under a path; Celebration passes this one template to each
    /// particle area. Its burst holds 18 particles, which the downward gravity pulls back as they
    /// spread.
    /// </summary>
    static readonly Template BurstTemplate = new("Logbo/Burst", o =>
    {
        o.RectTransform.SizeDelta = new Vector2(10, 10);
        o.AddComponent<EffectGraphic>();
        o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false; p.Looping = false; p.Duration = 0.8f;
            p.StartLifetime = new FloatRange(0.5f, 1.0f); p.StartSpeed = new FloatRange(150, 420); p.StartSize = new FloatRange(20, 44);
            p.StartColor = Color.FromHex(0xFFB3C2); p.RateOverTime = 0; p.Shape = EmitShape.Circle;
            p.Gravity = new Vector3(0, -300, 0);
            p.Bursts.Add(new Burst(0, 18));
            p.Sprite = SceneUi.Sprite("UI/star_particle");
        });
    }, "Burst");

    /// <summary>Bursts over the whole screen, never on the card (its rectangle is the no-go area).</summary>
    static ParticleLimitArea Celebration(SceneObject root, SceneObject card, string name, bool loop)
    {
        var o = SceneUi.Node(name, root.Transform, 540, 960, 1080, 1920);
        // Leaves a margin of 20 on each side of the reference screen.
        var area = SceneUi.Node("AnimationArea", o.Transform, 540, 960, 1040, 1880);
        var cardRt = card.RectTransform;
        // Turns the card's anchored position, measured from the centre with y up, back into
        // reference coordinates with y down: an anchored y of 100 becomes 860. This holds only
        // while the card's parent is itself centred on 540, 960, and the card must already have
        // its final place and size.
        var no = SceneUi.Node("InvalidArea", o.Transform, 540 + cardRt.AnchoredPosition.X, 960 - cardRt.AnchoredPosition.Y, cardRt.SizeDelta.X, cardRt.SizeDelta.Y);
        return o.AddComponent<ParticleLimitArea>(p =>
        {
            p.animationArea = area.RectTransform; p.invalidArea = no.RectTransform; p.particle = BurstTemplate; p.isLoop = loop;
            p.diffTime = loop ? 1.2f : 0.8f;
        });
    }

    /// <summary>
    /// The canvas group wraps the button so that a popup can fade or block it as one unit. The
    /// click action here is empty; the button goes out to the caller, which passes it to the popup
    /// component.
    /// </summary>
    static CanvasGroup Buttons(Transform parent, float y, string name, string labelId, string sprite, out Button button)
    {
        var g = SceneUi.Node(name + "Group", parent, 540, y, 600, 130);
        var group = g.AddComponent<CanvasGroup>();
        button = SceneUi.Button(name, g.Transform, 540, y, 520, 120, sprite, LanguageText.Get(labelId), 48, () => { });
        return group;
    }

    /// <summary>
    /// Both texts lie on the same spot and get the same string for the id; the caller receives both
    /// objects, one as the result and one through the out parameter.
    /// </summary>
    static SceneObject LangPictures(Transform parent, float y, string id, float size, Color color, out SceneObject en)
    {
        // One text per language, so each can be switched like a picture.
        var jp = SceneUi.Text("Jp", parent, 540, y, 880, 100, LanguageText.Get(id), size, color).Object;
        en = SceneUi.Text("En", parent, 540, y, 880, 100, LanguageText.Get(id), size, color).Object;
        return jp;
    }

    // ---- dialogs ----

    static void BuildPlain(SceneObject o)
    {
        // Frame brings its own dim and shadow, so neither Root nor Card is used here.
        var card = DialogTemplate.Frame(o, 940, 1100).Object;
        Lang(card.Transform, "Title", 540, 500, 800, 90, "LOGBO_TITLE", 64, SceneUi.Pink);
        var number = Number(card.Transform, 680);
        var progress = Progress(card.Transform, 960, out var panel);
        var jp = LangPictures(card.Transform, 1170, "LOGBO_CHALLENGE", 40, SceneUi.Ink, out var en);
        var group = Buttons(card.Transform, 1340, "CloseButton", "CLOSE", "UI/button_primary", out var close);
        var bubble = Sparkle(card, SceneUi.Pink);
        var areas = new[] { Celebration(o, card, "ContinuousParticle", false) };
        o.AddComponent<LoginBonusPopup>(p =>
        {
            p.logboNumberCtrl = number; p.progressPopup = panel; p.logboProgressCtrl = progress; p.buttonCanvasGroup = group;
            p.bubbleParticle = bubble; p.challengeImageJp = jp; p.challengeImageEn = en; p.closeButton = close;
            p.continuousParticles = areas;
        });
        // Switched off only after the component has all its references.
        o.SetActive(false);
    }

    /// <summary>
    /// The reward page shared by the achieve and the direct-reward dialogs. Card must stay the
    /// first thing added to the page, because BuildDirect finds the card by its child index.
    /// </summary>
    static LogboAchieveSecondHalf SecondHalf(Transform parent)
    {
        var page = SceneUi.Node("SecondHalf", parent, 540, 960, 1080, 1920);
        var card = Card(page.Transform, "Card", 960, 1000);
        var monster = SceneUi.Image("Monster", card.Transform, 540, 640, 260, 260, "Blocks/Default/block_03");
        var balloon = SceneUi.Node("Balloon", card.Transform, 540, 880, 860, 200);
        SceneUi.Picture(balloon, "UI/bubble", new Color(1f, 0.93f, 0.95f, 1), sliced: true);
        var top = SceneUi.Text("TopText", balloon.Transform, 540, 850, 820, 80, "", 52, SceneUi.Pink);
        var jp = LangPictures(balloon.Transform, 930, "LOGBO_AD_FREE", 44, SceneUi.Ink, out var en);
        // Bar, icon and time are added in drawing order, so the time stays readable on top.
        var rainbow = SceneUi.Image("TimeBgRainbow", card.Transform, 540, 1090, 560, 110, "UI/button_secondary", sliced: true);
        var icon = SceneUi.Image("TimeIcon", card.Transform, 330, 1090, 64, 64, "UI/ring");
        var time = SceneUi.Text("TimeText", card.Transform, 580, 1088, 400, 100, "00:00:00", 72);
        var hearts = Sparkle(card, SceneUi.Pink);
        var group = Buttons(card.Transform, 1300, "CloseButton", "CLOSE", "UI/button_primary", out var close);
        return page.AddComponent<LogboAchieveSecondHalf>(s =>
        {
            s.monster = monster.Transform; s.balloonPopup = balloon.Transform; s.topText = top; s.adFreeImageJp = jp; s.adFreeImageEn = en;
            s.timeBgRainbow = rainbow; s.timeIcon = icon; s.timeText = time; s.heartParticle = hearts; s.buttonCanvasGroup = group; s.closeButton = close;
        });
    }

    static void BuildAchieve(SceneObject o, bool surprise)
    {
        Root(o);
        // The glow comes before the two halves, so it draws behind both, and its canvas group lets
        // it fade separately from them.
        var bg = SceneUi.Node("AchieveBg", o.Transform, 540, 960, 1080, 1920);
        SceneUi.Picture(bg, "UI/glow", new Color(1f, 0.46f, 0.56f, 0.6f));
        var bgGroup = bg.AddComponent<CanvasGroup>();
        var first = SceneUi.Node("FirstHalf", o.Transform, 540, 960, 1080, 1920);
        var card = Card(first.Transform, "Card", 960, 1100);
        // Apart from isSurprise on the component, the headline is all that the surprise flag
        // changes.
        var ajp = LangPictures(card.Transform, 500, surprise ? "LOGBO_SURPRISE" : "LOGBO_ACHIEVE", 72, SceneUi.Pink, out var aen);
        var number = Number(card.Transform, 690);
        var progress = Progress(card.Transform, 980, out var panel);
        var group = Buttons(card.Transform, 1330, "NextButton", "LOGBO_NEXT", "UI/button_primary", out var next);
        var firstHalf = first.AddComponent<LogboAchieveFirstHalf>(f =>
        {
            f.logboNumberCtrl = number; f.progressPopup = panel; f.logboProgressCtrl = progress; f.buttonCanvasGroup = group;
            f.achieveImageJp = ajp; f.achieveImageEn = aen; f.nextButton = next;
        });
        // Covers the same full-screen area as the first half and is added later, so it draws over
        // it.
        var second = SecondHalf(o.Transform);
        var bubble = Sparkle(card, SceneUi.Pink);
        // Both particle areas keep clear of the first half's card, which spans 410 to 1510 in
        // height. The second card, 460 to 1460 and equally wide, lies inside that span, so one
        // no-go area serves both halves.
        var continuous = new[] { Celebration(o, card, "ContinuousParticle", false) };
        var loops = new[] { Celebration(o, card, "LoopParticle", true) };
        o.AddComponent<LoginBonusAchievePopup>(p =>
        {
            p.isSurprise = surprise; p.achieveBgCanvas = bgGroup; p.firstHalf = firstHalf; p.secondHalf = second; p.bubbleParticle = bubble;
            p.continuousParticles = continuous; p.loopParticles = loops;
        });
        o.SetActive(false);
    }

    static void BuildDirect(SceneObject o)
    {
        Root(o);
        var second = SecondHalf(o.Transform);
        // Child 1 of the page is the card, since Card adds the shadow first. Anything put before
        // it in SecondHalf would make another rectangle the no-go area.
        var loops = new[] { Celebration(o, second.Object.Transform.GetChild(1).Object, "LoopParticle", true) };
        o.AddComponent<LoginBonusDirectRewardPopup>(p => { p.secondHalf = second; p.loopParticles = loops; });
        o.SetActive(false);
    }

    static void BuildRestore(SceneObject o)
    {
        SceneUi.Cover(o);
        // Starts fully transparent yet still takes raycasts; the image goes to the component as
        // bgImage, so its colour can be changed later.
        var bg = SceneUi.Picture(o, null, new Color(0, 0, 0, 0), raycast: true);
        var popup = Card(o.Transform, "Popup", 960, 1120);
        Lang(popup.Transform, "Title", 540, 490, 860, 90, "LOGBO_RESTORE_TITLE", 60, SceneUi.Pink);
        var cry = SceneUi.Image("CryMonster", popup.Transform, 540, 660, 220, 220, "Blocks/Default/block_05");
        var main = SceneUi.Text("MainText", popup.Transform, 540, 850, 860, 150, "", 40, SceneUi.Ink, bold: false);
        // The panel is not needed here, because the component is given the whole popup card
        // instead.
        var progress = Progress(popup.Transform, 1060, out _);
        // As in Buttons, the click actions of both buttons are empty, and the component receives
        // the buttons themselves.
        var showAd = SceneUi.Button("ShowAdButton", popup.Transform, 540, 1270, 600, 120, "UI/button_primary", LanguageText.Get("LOGBO_RESTORE_AD"), 48, () => { });
        var cancel = SceneUi.Button("CancelAdButton", popup.Transform, 540, 1410, 600, 110, "UI/button_neutral", LanguageText.Get("LOGBO_RESTORE_CANCEL"), 44, () => { }, SceneUi.Pink);
        o.AddComponent<LoginBonusRestorePopup>(p =>
        {
            p.popup = popup.Transform; p.bgImage = bg; p.cryMonster = cry; p.mainText = main; p.logboProgressCtrl = progress;
            p.showAdButton = showAd; p.cancelAdButton = cancel;
        });
    }
}
