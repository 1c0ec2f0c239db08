/*
 * Draws a map page and plays its openings. MapRoot owns a row of MapObj areas, each with an
 * optional MapBaloon, and MapMain drives it: Init sets the resting look once, OpenStages opens
 * areas one by one, and SetBaloon then moves the progress on. While an area's animation runs, its
 * events call back into MapObj to change the ground, reveal the building and ask MapMain for the
 * effect. MapScroll stands apart and only derives movement limits from a picture's width.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Marvok;

/// <summary>The balloon over an area: a question mark, or the progress toward it.</summary>
public class MapBaloon : Component
{
    public Image? hatenaImage;
    public SceneObject? expRoot;
    public Text? expText;
    public Text? nextExpText;
    public Sprite? hatenaSprite;
    public Sprite? hatenaNextSprite;

    public void SetActive(bool on) => Object.SetActive(on);
    public bool IsActive => Object.ActiveSelf;

    /// <summary>
    /// The other look of SetupExp: each of the two switches the balloon on and hides what the other
    /// shows, so they can follow in any order. next picks the picture for the area right after the
    /// one in progress.
    /// </summary>
    public void SetupHatena(bool next)
    {
        SetActive(true);
        if (hatenaImage != null)
        {
            hatenaImage.Enabled = true;
            hatenaImage.Sprite = next ? hatenaNextSprite : hatenaSprite;
        }
        expRoot?.SetActive(false);
    }

    public void SetupExp(long exp, long next)
    {
        SetActive(true);
        if (hatenaImage != null) hatenaImage.Enabled = false;
        expRoot?.SetActive(true);
        if (expText != null) expText.Content = ModeSelectMain.Score(exp);
        if (nextExpText != null) nextExpText.Content = ModeSelectMain.Score(next);
    }
}

/// <summary>One area of a page: closed ground that a building rises on when it opens.</summary>
public class MapObj : Component
{
    public Image? buildingImage;
    public Animator? buildingAnim;
    public Image? backImage;
    public Image? frontImage;
    public Sprite? backCloseSprite;
    public Sprite? backOpenSprite;
    public Sprite? frontCloseSprite;
    public Sprite? frontOpenSprite;
    public Animator? openAnim;
    public MapBaloon? baloon;
    /// <summary>
    /// Scales the balloon's world x before the effect is placed: at 0.7, x = 100 becomes 70.
    /// </summary>
    public float particlePosRateX = 0.7f;
    public float particlePosAddY;
    /// <summary>The ground's colour once open; closed ground is drawn grey.</summary>
    public Color openTint = Color.White;
    public Color closeTint = new(0.72f, 0.72f, 0.72f, 1f);

    public MapBaloon? Baloon => baloon;

    public void Setup(bool open)
    {
        buildingImage?.Object.SetActive(open);
        // A closed building starts at fill 0, which leaves VisibleBuildingTex something to reveal;
        // at 1 it would return at once.
        if (buildingImage is { Type: ImageType.Filled }) buildingImage.FillAmount = open ? 1 : 0;
        if (backImage != null) backImage.Sprite = open ? backOpenSprite : backCloseSprite;
        if (frontImage != null) frontImage.Sprite = open ? frontOpenSprite : frontCloseSprite;
        Tint(open);
    }

    void Tint(bool open)
    {
        if (backImage != null) backImage.Color = open ? openTint : closeTint;
        if (frontImage != null) frontImage.Color = open ? openTint : closeTint;
    }

    /// <summary>
    /// Only enables the animator; the caller starts the "Open" state. Null tells the caller to open
    /// the area without an animation.
    /// </summary>
    public Animator? PlayOpenAnim()
    {
        if (openAnim == null) return null;
        openAnim.Enabled = true;
        return openAnim;
    }

    public Animator? PlayBuildingAnim()
    {
        if (buildingAnim == null) return null;
        // The opening animator is switched off first, so that the two do not run on the area
        // together.
        if (openAnim != null) openAnim.Enabled = false;
        buildingAnim.Enabled = true;
        buildingAnim.Play("Play");
        return buildingAnim;
    }

    /// <summary>Animation event: the area-open effect at the balloon, moved by the configured rate and offset (the offset in the page's units).</summary>
    public void OpenImage()
    {
        var map = Scenes.FindFirst<MapMain>();
        if (map == null || baloon == null) return;
        var p = baloon.Transform.Position;
        // The offset is given in page units, so it is scaled to the world: an offset of 30 at a
        // scale of 0.5 raises the effect by 15.
        float unit = baloon.Transform.LossyScale.Y;
        map.PlayAreaOpenEffect(new Vector2(p.X * particlePosRateX, p.Y + particlePosAddY * unit));
    }

    /// <summary>
    /// Animation event: the building shows from its foot up, evenly over that many frames and
    /// whole at the last; nothing when it already shows whole or is not drawn as a fill.
    /// </summary>
    public void VisibleBuildingTex(int frames)
    {
        var image = buildingImage;
        if (image is not { Type: ImageType.Filled } || image.FillAmount >= 1) return;
        // A reveal still running is stopped, or two routines would write the same fill. With zero
        // or fewer frames none is started and the building is whole at once.
        if (reveal != null) StopRoutine(reveal);
        reveal = frames <= 0 ? null : StartRoutine(Reveal(image, frames));
        if (frames <= 0) image.FillAmount = 1;
    }

    Routine? reveal;

    static IEnumerator<object?> Reveal(Image image, int frames)
    {
        float from = image.FillAmount;
        for (int i = 1; i <= frames; i++)
        {
            yield return null;
            // From 0 over 4 frames this gives 0.25, 0.5, 0.75 and 1. The last step is set to
            // exactly 1, so rounding cannot leave the building short of whole.
            image.FillAmount = i == frames ? 1 : from + (1 - from) * i / frames;
        }
    }

    /// <summary>Animation event: the ground takes its open look.</summary>
    public void OpenBgImage()
    {
        // The building may become active while its fill is still 0; it then stays unseen until
        // VisibleBuildingTex raises it.
        buildingImage?.Object.SetActive(true);
        if (backImage != null) backImage.Sprite = backOpenSprite;
        if (frontImage != null) frontImage.Sprite = frontOpenSprite;
        Tint(true);
    }
}

/// <summary>One stage's page of the map.</summary>
public class MapRoot : Component
{
    public SceneObject? mask;
    public Animator? maskAnim;
    public Text? maskNameText;
    public Image? bgImage;
    public Image? overlayTopImage;
    public SceneObject? rootBaloon;
    public MapObj[] objArray = Array.Empty<MapObj>();
    int mapNumber;
    bool initFlag;
    /// <summary>What the ground and its top layer carry while the page is closed: drawn in greys.</summary>
    public Material grayscaleMaterial = Grayscale();

    /// <summary>
    /// Builds a new material per page, shared by that page's ground and top layer.
    /// </summary>
    static Material Grayscale()
    {
        var m = new Material("Grayscale");
        m.SetFloat(Material.BlendRate, 1);
        return m;
    }

    public int MapNumber => mapNumber;
    public int ObjCount => objArray.Length;
    public SceneObject? RootBaloon => rootBaloon;

    /// <summary>
    /// cleard is a count, so it is also the index of the first closed area. With 2 of 5 open, areas
    /// 0 and 1 show buildings, 2 shows the progress, 3 the "next" question mark and 4 the plain
    /// one.
    /// </summary>
    public void Init(int mapNumber, int cleard, int openStage, long exp, long nextExp, bool opened)
    {
        // The first setup wins. MapMain's Init can reach a page again after OpenNextMap has
        // prepared it closed, and drawing it open then would spoil the unveiling.
        if (initFlag) return;
        initFlag = true;
        this.mapNumber = mapNumber;
        for (int i = 0; i < objArray.Length; i++)
        {
            var o = objArray[i];
            o.Setup(i < cleard);
            if (o.Baloon == null) continue;
            if (i < cleard) o.Baloon.SetActive(false);
            else if (i == cleard) o.Baloon.SetupExp(exp, nextExp);
            else o.Baloon.SetupHatena(i == cleard + 1);
        }
        mask?.SetActive(!opened);
        if (opened) DisableGrayscale();
        else
        {
            if (bgImage != null) bgImage.Material = grayscaleMaterial;
            if (overlayTopImage != null) overlayTopImage.Material = grayscaleMaterial;
        }
        // The balloons of a closed page are set up above but hidden as a group until MapOpen shows
        // them.
        rootBaloon?.SetActive(opened);
    }

    /// <summary>
    /// Puts the progress on the first closed area, whose index equals the number of open ones. With
    /// 10 areas, 9 marks the last area and no question mark follows; 10 returns false and changes
    /// nothing, which MapMain takes as a full page.
    /// </summary>
    public bool SetBaloon(int openStage, long nextRest, long openNeed)
    {
        if (openStage >= objArray.Length) return false;
        objArray[openStage].Baloon?.SetupExp(nextRest, openNeed);
        if (openStage + 1 < objArray.Length) objArray[openStage + 1].Baloon?.SetupHatena(true);
        rootBaloon?.SetActive(true);
        return true;
    }

    public Routine OpenStages(int cleard, int openStage, long cumScore, Action<int> complete) =>
        StartRoutine(OpenStage(cleard, openStage, cumScore, complete));

    /// <summary>
    /// Opens areas in order, waiting for each animation before the next. complete gets the
    /// resulting count even when there was nothing to open; StageOpen waits for that call, so the
    /// end of this routine must reach it.
    /// </summary>
    public IEnumerator<object?> OpenStage(int cleard, int openStage, long cumScore, Action<int> complete)
    {
        while (cleard < openStage && cleard < objArray.Length)
        {
            var o = objArray[cleard];
            o.Baloon?.SetActive(false);
            var anim = o.PlayOpenAnim();
            if (anim != null)
            {
                anim.Play("Open");
                // One frame passes before the state is read, so that the animator can enter
                // "Open"; otherwise IsPlay might judge the state before it.
                yield return null;
                while (MapMain.IsPlay(anim)) yield return null;
            }
            else
            {
                // With no animator there are no animation events, so the ground and the building
                // are switched here, with 0 frames for an immediate reveal.
                o.OpenBgImage();
                o.VisibleBuildingTex(0);
            }
            // Raised before the event is sent, because areas are logged counting from 1.
            cleard++;
            MapMain.SendAreaEvents(mapNumber, cleard, cumScore);
        }
        complete(cleard);
    }

    public void PlayBuildingAnim()
    {
        foreach (var o in objArray) o.PlayBuildingAnim();
    }

    /// <summary>
    /// With an animator the mask object stays active and the animation plays on it; without one the
    /// mask is switched off at once. The name goes in both cases.
    /// </summary>
    public void DisableMask()
    {
        if (maskAnim != null)
        {
            maskAnim.Enabled = true;
            maskAnim.Play("Play");
        }
        else mask?.SetActive(false);
        maskNameText?.Object.SetActive(false);
    }

    public void DisableGrayscale()
    {
        if (bgImage != null) bgImage.Material = null;
        if (overlayTopImage != null) overlayTopImage.Material = null;
    }

    /// <summary>
    /// Covers the mask's image and the ground, the mask only if it carries an image. MapMain
    /// switches this off on its pages while a new map is unveiled.
    /// </summary>
    public void SetRaycastEnable(bool enable)
    {
        if (mask != null && mask.GetComponent<Image>() is { } m) m.RaycastTarget = enable;
        if (bgImage != null) bgImage.RaycastTarget = enable;
    }
}

/// <summary>Limits of a wide map picture; kept for the pages that are wider than the screen.</summary>
public class MapScroll : Component
{
    public RectTransform? target;
    public float moveSpeed = 1f;
    public Vector2 movePosMin;
    public Vector2 movePosMax;

    protected override void OnStart()
    {
        if (target == null) return;
        // A picture 1480 wide is 400 over, so x may run from -200 to 200. Below 2 units of excess
        // the configured limits stay, and the y limits are not touched.
        float over = target.SizeDelta.X - 1080f;
        if (over < 2) return;
        movePosMin.X = -over / 2;
        movePosMax.X = over / 2;
    }
}
