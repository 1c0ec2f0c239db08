/*
 * Draws the state held by AdNetwork as one overlay canvas and passes taps back to it. Refresh,
 * called when that state changes, gets or builds the view for the current run, while Update, run
 * once per frame by AdNetworkPump, redraws a view that already exists. Both end in Apply, which
 * reads the network afresh and decides nothing about loads, rewards or closing. Build creates the
 * whole object tree once, hidden, and Apply then switches its three parts on and off.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Sdk.Adverts;

/// <summary>
/// Marks where the medium rectangle goes: the network draws it over the first active slot, or in
/// the middle of the screen when there is none.
/// </summary>
public sealed class AdSlot : Component { }

/// <summary>
/// The network's own drawing: a canvas above everything with the full-screen advert (an
/// input-blocking dim backdrop, a neutral grey frame, a moving test picture, the "TEST ADVERT"
/// mark, the countdown and the close button), the banner strip along the bottom and the medium
/// rectangle. Headless runs build the same objects, so tests tap what a person would.
/// </summary>
public sealed class AdNetworkView : Component
{
    public const string ObjectName = "AdNetworkCanvas";
    public const int SortOrder = 30000;
    /// <summary>
    /// The scaler's reference size and the space of the coordinates given to Node; changing it
    /// means laying out Build again.
    /// </summary>
    const float RefW = 1080, RefH = 1920;
    static readonly FontFace Bold = new("M+ 1 Bold", "fonts/Mplus1-Bold.otf", bold: true);
    static readonly Color Frame = Color.FromHex(0x8E8E8E);
    static readonly Color FrameDark = Color.FromHex(0x5A5A5A);
    static readonly Color Paper = Color.FromHex(0xEDEDED);

    /// <summary>
    /// Assigned only in the callback at the end of Build; Apply uses these without null checks.
    /// </summary>
    public SceneObject fullScreen = null!, banner = null!, mrec = null!;
    public Image picture = null!, mrecPicture = null!;
    public Text kindText = null!, countdownText = null!, rewardText = null!;
    public SceneObject closeButton = null!;
    public Button close = null!, advert = null!;
    Sprite?[] frames = Array.Empty<Sprite?>();

    /// <summary>
    /// One holder per run; the mutable field inside lets Get replace a view that is no longer
    /// alive.
    /// </summary>
    static readonly PerRuntime<Holder> holder = new(() => new Holder());
    sealed class Holder { public AdNetworkView? view; }

    /// <summary>The live view of this run, made on first use.</summary>
    public static AdNetworkView Get()
    {
        var h = holder.Value;
        if (h.view == null || !h.view.IsAlive) h.view = Build();
        return h.view;
    }

    internal static void Refresh(AdNetwork n)
    {
        // Script calls such as HideBanner can come without a runtime, and then there is nothing to
        // draw on.
        if (!Runtime.HasCurrent) return;
        Get().Apply(n);
    }

    internal static void Update(AdNetwork n)
    {
        // Reads the holder directly rather than through Get, so a frame in which no advert was
        // asked for builds no canvas.
        var v = holder.Value.view;
        if (v == null || !v.IsAlive) return;
        v.Apply(n);
    }

    void Apply(AdNetwork n)
    {
        var s = n.Showing;
        fullScreen.SetActive(s != null);
        if (s != null)
        {
            double now = Runtime.Current.Time.RealtimeSinceStartupExact;
            float left = s.Remaining(now);
            bool rewarded = s.Format == AdFormatKind.Rewarded;
            kindText.Content = rewarded ? "Rewarded video" : "Interstitial";
            // Rounded up, so 4.2 seconds left reads "5" and "1" stays until the end; at zero the
            // text is empty.
            countdownText.Content = left > 0 ? Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) : "";
            // Follows the same CanClose rule that TapClose checks: hidden until an interstitial's
            // countdown ends, visible at once for a rewarded advert.
            closeButton.SetActive(s.CanClose(now));
            rewardText.Object.SetActive(rewarded);
            // The pump runs Tick before Update, so a reward given when the countdown ends shows
            // here in the same frame.
            rewardText.Content = s.RewardGiven ? "Reward earned - close to collect"
                : "Reward in " + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s (closing now gives none)";
            // Four pictures a second on the real-time clock: at 10.6 s, (int)42.4 % 4 gives frame
            // 2. The length check avoids a division by zero while the array is empty.
            if (frames.Length > 0) picture.Sprite = frames[(int)(now * 4) % frames.Length];
        }
        banner.SetActive(n.IsBannerShowing);
        if (n.IsBannerShowing)
        {
            var screen = Runtime.Current.Screen;
            float scale = Object.GetComponent<Canvas>()!.ScaleFactor;
            // The network answers in pixels, and dividing by the canvas scale gives canvas units.
            // A 1080 pixel wide screen at scale 1 gives 168.75, rounded to 169.
            float h = n.GetAdaptiveBannerHeight(screen.Width) / scale;
            banner.RectTransform.SizeDelta = new Vector2(RefW * 2, h);
            // The origin is the screen centre, so this rests the strip on the bottom edge: height
            // 1920, scale 1 and h 169 give -960 + 84.5 = -875.5.
            banner.RectTransform.AnchoredPosition = new Vector2(0, -screen.Height / scale / 2 + h / 2);
        }
        mrec.SetActive(n.IsMRecShowing);
        // Repeated on each Apply, so the rectangle follows a slot that moves, resizes or
        // disappears.
        if (n.IsMRecShowing) PlaceMRec();
    }

    void PlaceMRec()
    {
        var slot = Scenes.FindFirst<AdSlot>();
        var rt = mrec.RectTransform;
        if (slot == null || !slot.Object.ActiveInHierarchy || slot.Object.RectTransform is not { } s)
        {
            // Both values are reset because an earlier frame may have left the rectangle over a
            // slot.
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = new Vector2(900, 750);
            return;
        }
        // Both canvases are centred on the screen; only their scales may differ.
        var r = s.WorldRect;
        // Slot units times the slot canvas's scale are pixels; dividing by this canvas's scale
        // gives units here. With scales 2 and 1.5, a slot 300 wide becomes 400.
        float k = (Canvas.RootOf(s.Transform)?.ScaleFactor ?? 1f) / Object.GetComponent<Canvas>()!.ScaleFactor;
        rt.AnchoredPosition = r.Center * k;
        rt.SizeDelta = r.Size * k;
    }

    /// <summary>
    /// Takes the centre of the new object in reference coordinates from the top left of the whole
    /// screen, whatever its parent.
    /// </summary>
    static SceneObject Node(string name, Transform parent, float x, float yFromTop, float w, float h)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform.SizeDelta = new Vector2(w, h);
        var c = Vector2.Zero;
        // Sums the offsets of the ancestors, leaving out the parentless canvas root, so that
        // nested objects are not shifted twice. "X" at (900, 236) inside "Close" at (900, 240)
        // gets (360, 724) - (360, 720) = (0, 4).
        for (var t = parent; t != null; t = t.Parent)
            if (t is RectTransform prt && t.Parent != null) c += prt.AnchoredPosition;
        o.RectTransform.AnchoredPosition = new Vector2(x - RefW / 2, RefH / 2 - yFromTop) - c;
        return o;
    }

    static Image Fill(SceneObject o, Color color, string? sprite = null, bool raycast = false, bool sliced = false) =>
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite != null ? Resources.Load<Sprite>("Sprites/" + sprite) : null;
            i.Type = sliced ? ImageType.Sliced : ImageType.Simple;
            i.RaycastTarget = raycast;
        });

    static Text Label(SceneObject o, string text, float size, Color color) =>
        o.AddComponent<Text>(t =>
        {
            t.Content = text;
            t.Font = Bold;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = TextAnchor.MiddleCenter;
            // Labels lie over buttons and must not take their taps.
            t.RaycastTarget = false;
        });

    /// <summary>The "TEST ADVERT" badge every drawn advert carries.</summary>
    static void Mark(Transform parent, float x, float y, float w, float h, float size)
    {
        var m = Node("TestAdvertMark", parent, x, y, w, h);
        Fill(m, FrameDark, "UI/panel", sliced: true);
        // Same coordinates as the badge, which Node turns into a zero offset, centring the text on
        // it.
        Label(Node("Text", m.Transform, x, y, w, h), "TEST ADVERT", size, Color.White);
    }

    static AdNetworkView Build()
    {
        var root = SceneObject.CreateUI(ObjectName);
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        root.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(RefW, RefH); s.MatchWidthOrHeight = 0.5f; });
        // Keeps the canvas through scene changes, so an advert on screen is not lost with the
        // scene.
        root.KeepAcrossLoads();
        var t = root.Transform;

        var full = Node("FullScreenAdvert", t, 540, 960, RefW, RefH);
        // Twice the reference each way, so letterboxed or odd windows are covered too.
        Fill(Node("Backdrop", full.Transform, 540, 960, RefW * 2, RefH * 2), new Color(0, 0, 0, 0.72f), raycast: true);
        var frame = Node("Frame", full.Transform, 540, 960, 980, 1560);
        Fill(frame, Frame, "UI/panel", sliced: true);
        var pic = Node("Picture", frame.Transform, 540, 900, 900, 1200);
        // Must be a raycast target, as the button added next gets its taps through this image.
        var picture = Fill(pic, Color.White, "Ads/test_advert_0", raycast: true);
        var advert = pic.AddComponent<Button>(b => b.Transition = Transition.None);
        advert.OnClick.AddListener(() => AdNetwork.Current.TapAdvert());
        Mark(frame.Transform, 230, 240, 300, 80, 36);
        var kind = Label(Node("Kind", frame.Transform, 540, 1560, 900, 70), "", 44, Color.White);
        var reward = Label(Node("Reward", frame.Transform, 540, 1650, 900, 60), "", 34, Paper);
        var countdown = Label(Node("Countdown", frame.Transform, 740, 240, 120, 80), "", 52, Color.White);
        var closeObj = Node("Close", frame.Transform, 900, 240, 110, 110);
        var closeImg = Fill(closeObj, FrameDark, "UI/panel", raycast: true, sliced: true);
        Label(Node("X", closeObj.Transform, 900, 236, 110, 110), "×", 72, Color.White);
        var close = closeObj.AddComponent<Button>(b => b.TargetGraphic = closeImg);
        close.OnClick.AddListener(() => AdNetwork.Current.TapClose());
        full.SetActive(false);

        // Size and position here are only a start, since Apply sets both while the banner shows.
        // The children hold offsets from the strip's centre, 100 and -350 across, and move with
        // it.
        var strip = Node("BannerAdvert", t, 540, 1860, RefW * 2, 120);
        var stripImg = Fill(strip, Frame, raycast: true);
        var stripButton = strip.AddComponent<Button>(b => b.Transition = Transition.None);
        stripButton.OnClick.AddListener(() => AdNetwork.Current.TapBanner());
        Label(Node("Text", strip.Transform, 640, 1860, 700, 100), "Banner - test advert", 36, Color.White);
        Mark(strip.Transform, 190, 1860, 260, 70, 30);
        strip.SetActive(false);

        var rect = Node("MRecAdvert", t, 540, 960, 900, 750);
        Fill(rect, Frame, raycast: true);
        var mrecPic = Node("Picture", rect.Transform, 540, 960, 860, 710);
        // Stretched anchors with a zero size replace the numbers given to Node, so the picture
        // stays at 94% of the rectangle when PlaceMRec resizes it.
        mrecPic.RectTransform.AnchorMin = new Vector2(0.03f, 0.03f);
        mrecPic.RectTransform.AnchorMax = new Vector2(0.97f, 0.97f);
        mrecPic.RectTransform.SizeDelta = Vector2.Zero;
        mrecPic.RectTransform.AnchoredPosition = Vector2.Zero;
        var mrecImage = Fill(mrecPic, Color.White, "Ads/test_advert_1");
        mrecImage.PreserveAspect = true;
        var mark = Node("MarkHolder", rect.Transform, 540, 960, 900, 750);
        mark.RectTransform.AnchorMin = Vector2.Zero;
        mark.RectTransform.AnchorMax = Vector2.One;
        mark.RectTransform.SizeDelta = Vector2.Zero;
        mark.RectTransform.AnchoredPosition = Vector2.Zero;
        Mark(mark.Transform, 260, 640, 300, 80, 36);
        rect.SetActive(false);

        // A full-screen advert covers the banner and the medium rectangle.
        full.Transform.SetAsLastSibling();
        // Added last because the callback hands over objects built above.
        return root.AddComponent<AdNetworkView>(v =>
        {
            v.fullScreen = full;
            v.banner = strip;
            v.mrec = rect;
            v.picture = picture;
            v.mrecPicture = mrecImage;
            v.kindText = kind;
            v.countdownText = countdown;
            v.rewardText = reward;
            v.closeButton = closeObj;
            v.close = close;
            v.advert = advert;
            v.frames = Enumerable.Range(0, FrameCount).Select(i => Resources.Load<Sprite>("Sprites/Ads/test_advert_" + i)).ToArray();
        });
    }

    /// <summary>
    /// The sprites must be numbered from test_advert_0 to one less than this; at four pictures a
    /// second it also sets the length of the loop.
    /// </summary>
    public const int FrameCount = 4;
}
