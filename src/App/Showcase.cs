/*
 * Builds and animates a demo page at a fixed reference size, with no game state behind it.
 * Register hands Build to the scene manager. Build makes a canvas and puts this component on it,
 * and OnCreate then fills the page section by section through Add, Place, Sliced and Label.
 * Creation order matters because later siblings draw over earlier ones. The fields are filled
 * while the panel and ticker are built, and OnStart, OnUpdate and Pulse rely on them afterwards.
 * The public rectangles and sizes are the single source of the layout, so a change there moves the
 * drawn parts with it.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Tweening;
using Engine.UI;

namespace App;

/// <summary>
/// A stand-in first scene built from the engine's UI: every block picture, the fruit skin, both
/// fonts in both languages, a sliced panel with a button that chimes, a radial gauge, a bobbing
/// tile and a sparkle burst. Laid out at the 1080 x 1920 reference size, top-down.
/// </summary>
public sealed class Showcase : Component
{
    public const string SceneName = "Showcase";
    static readonly Color Ink = Marvok.SceneUi.Ink, Pink = Marvok.SceneUi.Pink, Sky = Marvok.SceneUi.Sky;
    static readonly FontFace Bold = Marvok.SceneUi.Bold, Regular = Marvok.SceneUi.Regular;

    // Where things sit, in reference units from the top-left corner; the window tests read these.
    public static readonly Rect Logo = new(180, 40, 720, 320);
    /// <summary>
    /// Leaves a margin of 24 around DigitRect's grid: ten columns take 10 * 88 + 9 * 8 = 952 of the
    /// 1000 width, three rows take 3 * 88 + 2 * 8 = 280 of the 328 height. Change the cell, gap or
    /// origin and this must follow.
    /// </summary>
    public static readonly Rect DigitPanel = new(40, 400, 1000, 328);
    public const float DigitCell = 88, DigitGap = 8, DigitLeft = 64, DigitTop = 424;
    public const float FruitSize = 160, FruitGap = 30, FruitTop = 790;
    /// <summary>
    /// Each entry picks both the fruit picture and the number badge on it. FruitRect takes an index
    /// into this array, not the digit itself.
    /// </summary>
    public static readonly int[] FruitDigits = { 0, 3, 6, 13, 24 };
    /// <summary>
    /// An index into FruitDigits, so 2 means the tile of digit 6, the middle one of five.
    /// </summary>
    public const int BobbingFruit = 2;
    /// <summary>
    /// Ring and ButtonBox lie inside this panel but are written in page coordinates like the rest;
    /// BuildPanel subtracts the panel's corner before placing them.
    /// </summary>
    public static readonly Rect Panel = new(60, 1345, 960, 400);
    public static readonly Rect Ring = new(150, 1440, 240, 240);
    public static readonly Rect ButtonBox = new(470, 1472, 480, 150);
    public static readonly Rect Ticker = new(90, 1778, 900, 52);
    public static readonly Rect VersionLine = new(0, 1846, 1080, 48);

    /// <summary>
    /// Ten to a row, at a pitch of 88 + 8 = 96. Digit 13 is column 3 of row 1: x = 64 + 3 * 96 =
    /// 352, y = 424 + 96 = 520.
    /// </summary>
    public static Rect DigitRect(int digit) =>
        new(DigitLeft + digit % 10 * (DigitCell + DigitGap), DigitTop + digit / 10 * (DigitCell + DigitGap), DigitCell, DigitCell);

    /// <summary>
    /// Centres the whole row on the 1080 width. Five tiles and four gaps make 5 * 160 + 4 * 30 =
    /// 920, so the first starts at 80 and tile 2 at 80 + 2 * 190 = 460.
    /// </summary>
    public static Rect FruitRect(int i)
    {
        float w = FruitDigits.Length * FruitSize + (FruitDigits.Length - 1) * FruitGap;
        return new((1080 - w) / 2 + i * (FruitSize + FruitGap), FruitTop, FruitSize, FruitSize);
    }

    /// <summary>
    /// Null until OnCreate has run BuildPanel and BuildTicker; the later callbacks use them without
    /// creating anything.
    /// </summary>
    Image ring = null!;
    Text percent = null!;
    RectTransform button = null!;
    AudioSource sound = null!;
    AudioClip? decide;
    Text ticker = null!;

    /// <summary>
    /// Has to run before the scene is asked for by name, which is why Program calls it ahead of
    /// GameStart.Start.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var root = SceneObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        Marvok.SceneUi.Scaler(root, 0.5f);
        root.AddComponent<Showcase>();
    }

    protected override void OnCreate()
    {
        var t = Transform;
        var bg = Add<Image>("Background", t, new Rect(0, 0, 1080, 1920));
        bg.RectTransform.Stretch();
        bg.Sprite = Sprite("Backgrounds/bg_normal");
        bg.RaycastTarget = false;

        var logo = Add<Image>("Logo", t, Logo);
        logo.Sprite = Sprite("Title/logo");
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        logo.Transform.Scale(1.03f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        BuildDigits(t);
        BuildFruit(t);
        BuildTexts(t);
        BuildPanel(t);
        BuildTicker(t);
        Label(t, "Version", VersionLine, "v" + Runtime.Current.App.Version, Regular, 32, Ink.WithAlpha(0.6f), TextAnchor.MiddleCenter);
    }

    void BuildDigits(Transform t)
    {
        // The shadow comes before its panel so that it lies beneath it.
        Sliced(t, "DigitShadow", Offset(DigitPanel, 0, 10, 12), "UI/panel_shadow", Color.White.WithAlpha(0.7f));
        Sliced(t, "DigitPanel", DigitPanel, "UI/panel", Color.White.WithAlpha(0.95f));
        for (int d = 0; d < 30; d++)
        {
            // The cell is placed on the page, while the number is its child and so starts at 0, 0
            // of the block.
            var block = Add<Image>($"Block{d:00}", t, DigitRect(d));
            block.Sprite = Sprite($"Blocks/Default/block_{d:00}");
            block.RaycastTarget = false;
            var number = Add<Image>("Number", block.Transform, new Rect(0, 0, DigitCell, DigitCell));
            number.Sprite = Sprite($"Numbers/number_{d:00}");
            number.RaycastTarget = false;
        }
    }

    void BuildFruit(Transform t)
    {
        RectTransform? hopper = null;
        for (int i = 0; i < FruitDigits.Length; i++)
        {
            var r = FruitRect(i);
            var tile = Add<Image>($"Fruit{FruitDigits[i]:00}", t, r);
            tile.Sprite = Sprite($"Blocks/Fruit_0001/block_{FruitDigits[i]:00}");
            tile.RaycastTarget = false;
            // The badge sits across the lower fifth of the picture.
            float n = FruitSize * 0.36f;
            var badge = Add<Image>("Number", tile.Transform, new Rect((FruitSize - n) / 2, FruitSize * 0.825f - n / 2, n, n));
            badge.Sprite = Sprite($"Numbers/number_{FruitDigits[i]:00}");
            badge.RaycastTarget = false;
            if (i == BobbingFruit) hopper = tile.RectTransform;
        }
        // After every tile, so the sparkles fly over the neighbours too.
        if (hopper != null) Bob(hopper, FruitRect(BobbingFruit));
    }

    /// <summary>A hop, a squash on landing and an elastic settle, once a second, with sparkles as it lands.</summary>
    void Bob(RectTransform tile, Rect r)
    {
        // Scale about the tile's foot so the squash stays on the ground.
        tile.Pivot = new Vector2(0.5f, 0);
        // The anchored position locates the pivot, which has just moved from the centre to the
        // foot. Lowering it by half the height keeps the tile where it was, and baseY must be read
        // after this step.
        tile.AnchoredPosition -= new Vector2(0, r.Height / 2);
        var baseY = tile.AnchoredPosition.Y;
        // A strip centred on the tile's bottom edge: with the tile ending at 950 it spans 940 to
        // 960. Its parent is the page and not the tile, so the sparkles neither hop nor squash
        // with it.
        var foot = Place("Sparkles", Transform, new Rect(r.X, r.YMax - 10, r.Width, 20));
        var sparkles = foot.AddComponent<ParticleSystem>(p =>
        {
            // Equal to the length of the hop sequence below; if the two differ, the bursts drift
            // away from the landings.
            p.Duration = 1f;
            p.Looping = true;
            // No steady stream: the sparkles come from the burst at time 0 of each cycle.
            p.RateOverTime = 0;
            p.Bursts.Add(new Burst(0f, 22));
            p.Shape = EmitShape.Cone;
            p.ShapeAngle = 40;
            p.ShapeRadius = 60;
            p.StartLifetime = new FloatRange(0.5f, 0.8f);
            p.StartSpeed = new FloatRange(300, 460);
            p.StartSize = new FloatRange(56, 96);
            p.StartColor = Color.FromHex(0xFFB52E);
            p.ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0));
            p.SizeOverLifetime = new LifetimeRange(1f, 0.4f);
            p.Gravity = new Vector3(0, -900, 0);
            p.Sprite = Sprite("UI/sparkle");
        });
        foot.AddComponent<EffectGraphic>();

        // The steps add up to one second: 0.28 up, 0.22 down, 0.07 squash, 0.43 settle. The
        // landing is therefore at 0.5, and the last steps bring position and scale back to their
        // start so the loop repeats without a jump.
        Tweens.Sequence()
            .Append(Tween.To(() => tile.AnchoredPosition.Y, y => tile.AnchoredPosition = tile.AnchoredPosition with { Y = y }, baseY + 56, 0.28f).SetEase(Ease.OutQuad))
            .Append(Tween.To(() => tile.AnchoredPosition.Y, y => tile.AnchoredPosition = tile.AnchoredPosition with { Y = y }, baseY, 0.22f).SetEase(Ease.InQuad))
            .Append(tile.Scale(new Vector3(1.12f, 0.86f, 1), 0.07f))
            .Append(tile.Scale(Vector3.One, 0.43f).SetEase(Ease.OutElastic))
            .SetLoops(-1)
            .SetTarget(tile);
        // The burst fires at each cycle start; the first hop starts the cycle, so shift it to the landing.
        sparkles.Stop(clear: true);
        // Runs once. The 0.5 is the rise plus the fall, 0.28 + 0.22, and has to change with them.
        Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => sparkles.Play()).SetTarget(sparkles);
    }

    void BuildTexts(Transform t)
    {
        // Affects just the last line here; the titles and bodies show in both languages whatever
        // the system's is.
        bool ja = Runtime.Current.App.SystemLanguage == SystemLanguage.Japanese;
        var outline = Ink;
        Label(t, "TitleJa", new Rect(40, 985, 1000, 90), "数字をつなげて大きくしよう！", Bold, 64, Color.White, TextAnchor.MiddleCenter, 5, outline);
        Label(t, "TitleEn", new Rect(40, 1075, 1000, 70), "Merge the tiles, grow the numbers!", Bold, 48, Color.White, TextAnchor.MiddleCenter, 4, outline);
        Label(t, "BodyJa", new Rect(40, 1160, 1000, 60), "同じブロックを重ねると <color=#FF7690>2倍</color> になります", Regular, 40, Ink, TextAnchor.MiddleCenter);
        Label(t, "BodyEn", new Rect(40, 1222, 1000, 60), "Two of a kind make the <color=#3FB8E8>next number</color> up", Regular, 40, Ink, TextAnchor.MiddleCenter);
        Label(t, "Language", new Rect(40, 1284, 1000, 44), ja ? "表示言語：日本語" : "Language: English", Regular, 32, Ink.WithAlpha(0.7f), TextAnchor.MiddleCenter);
    }

    void BuildPanel(Transform t)
    {
        bool ja = Runtime.Current.App.SystemLanguage == SystemLanguage.Japanese;
        Sliced(t, "PanelShadow", Offset(Panel, 0, 12, 14), "UI/panel_shadow", Color.White.WithAlpha(0.8f));
        var panel = Sliced(t, "Panel", Panel, "UI/panel", Color.White.WithAlpha(0.95f));
        var p = panel.Transform;
        // Page to panel coordinates: Ring at 150, 1440 becomes 90, 95 inside the panel at 60,
        // 1345.
        Rect In(Rect r) => new(r.X - Panel.X, r.Y - Panel.Y, r.Width, r.Height);

        // A faint full ring under the coloured one, in the same rectangle, showing the part that
        // is not filled.
        var track = Add<Image>("RingTrack", p, In(Ring));
        track.Sprite = Sprite("UI/ring");
        track.Color = Ink.WithAlpha(0.12f);
        ring = Add<Image>("Ring", p, In(Ring));
        ring.Sprite = Sprite("UI/ring");
        ring.Color = Pink;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.2f;
        ring.Fill(0.95f, 1.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        percent = Label(p, "Percent", In(Ring), "", Bold, 64, Ink, TextAnchor.MiddleCenter);

        var b = Sliced(p, "Button", In(ButtonBox), "UI/button_primary", Color.White);
        // Sliced switches hits off, so the button's image must turn them on again to be tapped.
        // The caption on top keeps them off and does not get in the way.
        b.RaycastTarget = true;
        button = b.RectTransform;
        Label(b.Transform, "Label", new Rect(0, -6, ButtonBox.Width, ButtonBox.Height), ja ? "タップ！" : "TAP ME", Bold, 56, Color.White,
            TextAnchor.MiddleCenter, 3, Color.FromHex(0xC2405C));
        var click = b.Object.AddComponent<Button>();
        click.OnClick.AddListener(Pulse);
        sound = b.Object.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        decide = Resources.Load<AudioClip>("Audio/SE/DECIDE");
        Label(p, "Title", In(new Rect(Panel.X, Panel.Y + 26, Panel.Width, 60)),
            "サウンドと動き <color=#3FB8E8>/</color> Sound and motion", Bold, 40, Ink, TextAnchor.MiddleCenter);
        Label(p, "Hint", In(new Rect(ButtonBox.X - 20, ButtonBox.YMax + 14, ButtonBox.Width + 40, 44)),
            "タップで音 / Tap for a chime", Regular, 32, Ink.WithAlpha(0.75f), TextAnchor.MiddleCenter);
        Label(p, "Caption", In(new Rect(Ring.X - 40, Ring.YMax + 4, Ring.Width + 80, 44)),
            "ゲージ / Gauge", Regular, 32, Ink.WithAlpha(0.75f), TextAnchor.MiddleCenter);
    }

    /// <summary>The block values running right to left through a clipped strip.</summary>
    void BuildTicker(Transform t)
    {
        var strip = Sliced(t, "Ticker", Ticker, "UI/panel", Color.White.WithAlpha(0.75f));
        strip.Object.AddComponent<RectMask>();
        var values = string.Concat(Enumerable.Range(0, 30).Select(d => Value(d) + "  •  "));
        ticker = Add<Text>("Values", strip.Transform, default);
        // Written twice so that, when the first copy has scrolled out, the second stands exactly
        // where the first began.
        ticker.Content = values + values;
        ticker.Font = Bold;
        ticker.FontSize = 36;
        ticker.Color = Ink;
        ticker.WordWrap = false;
        ticker.Alignment = TextAnchor.MiddleLeft;
        ticker.RaycastTarget = false;
        var rt = ticker.RectTransform;
        // Replaces the top-left anchor and centre pivot that Place set. With the pivot on the left
        // edge, the width set in OnStart extends the text to the right and its start stays put.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(24, 0);
    }

    protected override void OnStart()
    {
        // Sized once the host's fonts measure it; half the text is one full turn of the loop.
        var rt = ticker.RectTransform;
        float w = ticker.PreferredWidth;
        rt.SizeDelta = new Vector2(w, Ticker.Height);
        // Moves left by one copy, w / 2, at 110 units a second, so the speed is the same whatever
        // the font measures. A width of 6600 gives 3300 units in 30 seconds.
        rt.AnchorPos(new Vector2(24 - w / 2, 0), w / 2 / 110f).SetEase(Ease.Linear).SetLoops(-1);
    }

    /// <summary>The value of a digit as the block pictures write it: 2, 4, ... 1024, 2K, ... 1G.</summary>
    public static string Value(int digit)
    {
        // The value is 2 to the power e, and each unit takes ten off the exponent. Digit 9 stays
        // in plain numbers as 1024 by the e <= 10 case, digit 10 gives 2K, digit 19 gives 1M and
        // digit 29 gives 1G. Digits from 39 on run past the units array and throw.
        int e = digit + 1;
        string[] units = { "", "K", "M", "G" };
        int u = e <= 10 ? 0 : e / 10;
        return (1L << (e - 10 * u)) + units[u];
    }

    void Pulse()
    {
        sound.PlayOneShot(decide);
        // Ends a pulse still running, found by the target set below, and the reset to full size
        // keeps quick taps from starting at a half-grown scale.
        Tweens.Kill(button);
        button.LocalScale = Vector3.One;
        Tweens.Sequence()
            .Append(button.Scale(1.12f, 0.08f))
            .Append(button.Scale(1f, 0.5f).SetEase(Ease.OutElastic))
            .SetTarget(button);
    }

    protected override void OnUpdate()
    {
        // Read from the ring itself, so the number follows whatever the fill tween has reached:
        // 0.374 shows 37. BuildPanel sets ring before percent, so the one check covers both.
        if (percent != null) percent.Content = $"{MathF.Round(ring.FillAmount * 100):0}<size=36>%</size>";
    }

    static Sprite? Sprite(string name) => Resources.Load<Sprite>("Sprites/" + name);

    /// <summary>
    /// Moves a rectangle and widens it by grow on every side. The digit panel at 40, 400, 1000 x
    /// 328 with 0, 10, 12 gives 28, 398, 1024 x 352.
    /// </summary>
    static Rect Offset(Rect r, float dx, float dy, float grow) => new(r.X + dx - grow, r.Y + dy - grow, r.Width + 2 * grow, r.Height + 2 * grow);

    /// <summary>
    /// A child placed by its top-left corner in the parent's top-down layout; the pivot is its
    /// centre so scale tweens grow it in place.
    /// </summary>
    static T Add<T>(string name, Transform parent, Rect topDown) where T : Component, new() => Place(name, parent, topDown).AddComponent<T>();

    /// <summary>
    /// Turns a top-down rectangle into an anchored position, where y grows upwards from the
    /// parent's top-left corner, hence the minus sign. Logo at 180, 40, 720 x 320 has its centre at
    /// 540, -200.
    /// </summary>
    static SceneObject Place(string name, Transform parent, Rect topDown)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.SizeDelta = topDown.Size;
        rt.AnchoredPosition = new Vector2(topDown.X + topDown.Width / 2, -(topDown.Y + topDown.Height / 2));
        return o;
    }

    /// <summary>
    /// Pictures made here ignore hits by default; a caller that wants taps sets RaycastTarget
    /// afterwards.
    /// </summary>
    static Image Sliced(Transform parent, string name, Rect r, string sprite, Color color)
    {
        var img = Add<Image>(name, parent, r);
        img.Sprite = Sprite(sprite);
        img.Type = ImageType.Sliced;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    static Text Label(Transform parent, string name, Rect r, string content, FontFace font, float size, Color color, TextAnchor align,
        float outline = 0, Color outlineColor = default)
    {
        var text = Add<Text>(name, parent, r);
        text.Content = content;
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        text.OutlineWidth = outline;
        text.OutlineColor = outlineColor;
        text.RaycastTarget = false;
        return text;
    }
}
