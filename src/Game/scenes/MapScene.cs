using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.UI;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The map scene "Map": a page per stage, each a drawn island whose five plots build up along its
/// road, under a soft sky; the score at the top, home and play at the bottom, arrows at the sides.
/// A locked page sits under a bank of clouds that part when it opens.
/// </summary>
public static class MapScene
{
    public const string SceneName = SceneManagerExt.SCENE_MAP;

    /// <summary>Where the island picture sits on a page (its centre) and its size.</summary>
    public const float IslandX = 540, IslandY = 1040, IslandSize = 1000;

    /// <summary>Where area i stands on a page: its plot on the island picture, in page coordinates.</summary>
    public static Vector2 AreaPlace(int i)
    {
        var (x, y) = Plots[i % Plots.Length];
        return new Vector2(IslandX - IslandSize / 2 + x, IslandY - IslandSize / 2 + y - 40);
    }

    // The plots' centres on the island picture (drawn with the same numbers).
    static readonly (float x, float y)[] Plots = [(270, 820), (720, 770), (360, 560), (690, 420), (470, 250)];
    static readonly (float x, float y, float s)[] Clouds = [(250, 760, 1.2f), (760, 700, 1.3f), (430, 1000, 1.4f), (820, 1120, 1.1f), (280, 1300, 1.3f), (700, 1380, 1.2f), (520, 1220, 1f)];

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var canvas = Canvas("MapCanvas", 0);
        var c = canvas.Transform;
        var sky = Backdrop(Image("Sky", c, 540, 960, 1080, 1920, "Map/sky"));
        // At night the sky takes the dark theme's deep colour.
        sky.Object.AddComponent<DesignThemeColor>(w => w.colors = new[] { Color.White, Color.FromHex(0x4A4270) });
        var view = Fitted(Node("ScrollView", c, 540, 960, 1080, 1920));
        var content = Node("Content", view.Transform, 540, 960, 1080, 1920);
        content.AddComponent<HorizontalLayoutGroup>();
        // The pages lie side by side beyond the content's own box; the view snaps to a page after every swipe.
        var scroll = view.AddComponent<PagingScrollView>(s => { s.Content = content.RectTransform; s.Viewport = view.RectTransform; s.MovementType = MovementType.Unrestricted; });
        Image("DragPlane", view.Transform, 540, 960, 1080, 1920, null, new Color(1, 1, 1, 0), raycast: true).Transform.SetAsFirstSibling();

        // The pages, the score and the buttons keep the reference layout, smaller on a wider screen.
        var overlap = Fitted(Node("RootOverlap", c, 540, 960, 1080, 1920));
        var o = overlap.Transform;
        var scorePanel = Image("ScorePanel", o, 540, 200, 620, 150, "UI/panel", sliced: true);
        ModeSelectScene.Lang(Text("ScoreLabel", scorePanel.Transform, 540, 165, 560, 50, "", 32, bold: false), "MAP_TOTAL_SCORE");
        var score = Text("ScoreText", scorePanel.Transform, 540, 225, 560, 70, "0", 58, Pink, wrap: false);
        var home = Button("HomeButton", o, 290, 1800, 400, 150, "UI/button_secondary", "", 54, () => Scenes.FindFirst<MapMain>()?.OnHome(), wrap: false);
        ModeSelectScene.Lang(home.GetComponentInChildren<Text>(true)!, "MAP_HOME");
        var play = Button("PlayButton", o, 790, 1800, 400, 150, "UI/button_primary", "", 54, () => Scenes.FindFirst<MapMain>()?.OnPlay(), wrap: false);
        ModeSelectScene.Lang(play.GetComponentInChildren<Text>(true)!, "MAP_PLAY");
        var left = Arrow("ArrowL", o, 70, -1);
        var right = Arrow("ArrowR", o, 1010, 1);

        var complete = Node("CompleteRoot", c, 540, 960, 1080, 1920, active: false);
        Cover(Image("CompleteDim", complete.Transform, 540, 960, 1080, 1920, "UI/dim", new Color(0, 0, 0, 0.5f), raycast: true).Object);
        var completeCard = Image("CompleteCard", complete.Transform, 540, 900, 840, 360, "UI/panel", sliced: true);
        ModeSelectScene.Lang(Text("CompleteText", completeCard.Transform, 540, 860, 780, 100, "", 72, Pink), "MAP_COMPLETE");
        ModeSelectScene.Lang(Text("CompleteTap", completeCard.Transform, 540, 980, 780, 60, "", 36, bold: false), "MAP_TAP_NEXT");
        var completeParticle = Particles("CompleteParticle", complete.Transform, 540, 700);
        var areaParticle = Particles("AreaParticle", c, 540, 960);
        var mapParticle = Particles("MapParticle", c, 540, 1000, 40);

        canvas.AddComponent<MapMain>(m =>
        {
            m.rootOverlap = overlap;
            m.scoreText = score;
            m.scrollView = scroll;
            m.arrowL = left;
            m.arrowR = right;
            m.completeRoot = complete;
            m.completeParticle = completeParticle;
            m.openAreaParticle = areaParticle;
            m.openMapParticle = mapParticle;
            for (int k = 0; k < StageDataManagerTemplate.Stages().Length; k++)
            {
                int page = k;
                m.mapPrefabs.Add(t => Page(t, page));
            }
        });
        foreach (var root in scene.Roots.ToArray()) ThemeDress.Dress(root, ReferenceEquals(root, canvas));
    }

    static SceneObject Arrow(string name, Transform parent, float x, int add)
    {
        var img = Image(name, parent, x, 1000, 110, 110, "Icons/play_button", raycast: true);
        if (add < 0) img.Transform.LocalScale = new Vector3(-1, 1, 1);
        Clickable(img.Object, img, () => Scenes.FindFirst<MapMain>()?.OnScrollMap(add));
        return img.Object;
    }

    /// <summary>A burst of sparkles: the area and page openings and the completion.</summary>
    static ParticleSystem Particles(string name, Transform parent, float x, float y, int count = 18)
    {
        var node = Node(name, parent, x, y, 10, 10);
        node.AddComponent<EffectGraphic>();
        return node.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Duration = 0.6f;
            p.RateOverTime = 0;
            p.Bursts.Add(new Burst(0f, count));
            p.Shape = EmitShape.Circle;
            p.ShapeRadius = 40;
            p.StartLifetime = new FloatRange(0.5f, 0.9f);
            p.StartSpeed = new FloatRange(260, 520);
            p.StartSize = new FloatRange(26, 48);
            p.Gravity = new Vector3(0, -500, 0);
            p.SizeOverLifetime = new LifetimeRange(1f, 0.2f);
            p.Sprite = Sprite("UI/sparkle");
            p.StartColor = Color.FromHex(0xFFE27A);
        });
    }

    /// <summary>Page k: the stage's island with its five plots and their balloons, the name plate, and the cloud cover.</summary>
    public static MapRoot Page(Transform content, int k)
    {
        var page = SceneObject.CreateUI("Map" + (k + 1), content);
        page.RectTransform.SizeDelta = new Vector2(1080, 1920);
        var p = page.Transform;
        var bg = Image("Island", p, IslandX, IslandY, IslandSize, IslandSize, "Map/page_" + (k % PageArts + 1));
        var areas = new List<MapObj>();
        var balloons = Node("Baloons", p, 540, 960, 1080, 1920);
        for (int i = 0; i < Plots.Length; i++) areas.Add(Area(p, balloons.Transform, AreaPlace(i), i));
        balloons.Transform.SetAsLastSibling();
        var plate = Image("NamePlate", p, 540, 430, 420, 110, "UI/button_primary", sliced: true);
        Text("Name", plate.Transform, 540, 426, 400, 90, LanguageText.Get("HOME_MAP") + " " + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 56, Color.White, wrap: false);

        // The cover of a locked page: clouds over the island, the lock and its words on top.
        var mask = Image("Mask", p, 540, 1060, 1080, 1000, null, new Color(1, 1, 1, 0), raycast: true);
        var clip = new AnimationClip("Play", 0.7f);
        foreach (var (x, y, sc) in Clouds)
        {
            int n = mask.Transform.Children.Count;
            var cloud = Image("Cloud" + n, mask.Transform, x, y, 420 * sc, 240 * sc, "Map/cloud");
            var at = cloud.Transform.LocalPosition;
            var away = at + new Vector3((x - 540) * 1.6f, (y - 1060) * 0.6f, 0);
            clip.Position(cloud.Object.Name, (0f, at), (0.15f, at + new Vector3(0, -12, 0)), (0.6f, away))
                .Scale(cloud.Object.Name, (0f, Vector3.One), (0.6f, new Vector3(1.3f, 1.3f, 1)));
        }
        var lockIcon = Image("Lock", mask.Transform, 540, 980, 150, 150, "Icons/lock");
        var maskName = ModeSelectScene.Lang(Text("MaskName", mask.Transform, 540, 1110, 800, 90, "", 52, SceneUi.Ink), "MAP_LOCKED");
        clip.Scale(lockIcon.Object.Name, (0f, Vector3.One), (0.12f, new Vector3(1.2f, 1.2f, 1)), (0.3f, Vector3.Zero))
            .Active("", (0f, true), (0.68f, false));
        var maskAnim = mask.Object.AddComponent<Animator>(a =>
        {
            a.AddState("Play", clip);
            a.Enabled = false;
        });
        // Pages are made when the map opens, after the scene's own dressing.
        ThemeDress.Dress(page, clearColour: false);
        return page.AddComponent<MapRoot>(r =>
        {
            r.mask = mask.Object;
            r.maskAnim = maskAnim;
            r.maskNameText = maskName;
            r.bgImage = bg;
            r.overlayTopImage = plate;
            r.rootBaloon = balloons;
            r.objArray = areas.ToArray();
        });
    }

    /// <summary>How many island pictures there are; later stages reuse them in turn.</summary>
    public const int PageArts = 5;

    static readonly string[] Buildings = ["Map/house", "Map/tree", "Map/shop", "Map/windmill", "Map/tower"];

    static MapObj Area(Transform page, Transform balloons, Vector2 at, int i)
    {
        var node = Node("Area" + (i + 1), page, at.X, at.Y, 260, 260);
        var back = Image("Back", node.Transform, at.X, at.Y + 80, 260, 120, "Map/ground_close");
        var building = Image("Building", node.Transform, at.X, at.Y - 10, 200, 200, Buildings[i % Buildings.Length]);
        // The building is revealed from its foot up while it opens.
        building.Type = ImageType.Filled;
        building.FillMethod = FillMethod.Vertical;
        building.FillOrigin = FillOrigin.Bottom;
        var closed = back.Sprite;
        var open = Sprite("Map/ground_open");
        var bAnim = building.Object.AddComponent<Animator>(a =>
        {
            a.AddState("Play", new AnimationClip("Play")
                .Scale("", (0f, Vector3.One), (0.15f, new Vector3(1.08f, 0.94f, 1)), (0.3f, Vector3.One)));
            a.Enabled = false;
        });
        var openAnim = node.AddComponent<Animator>(a =>
        {
            a.AddState("Open", new AnimationClip("Open", 1f)
                .Scale("Back", (0f, Vector3.One), (0.12f, new Vector3(1.15f, 0.85f, 1)), (0.28f, Vector3.One))
                .Scale("Building", (0f, Vector3.One), (0.5f, Vector3.One), (0.6f, new Vector3(1.12f, 0.88f, 1)), (0.75f, new Vector3(0.95f, 1.06f, 1)), (0.9f, Vector3.One))
                .Event(0.05f, nameof(MapObj.OpenBgImage))
                .Event(0.1f, nameof(MapObj.VisibleBuildingTex), 24)
                .Event(0.55f, nameof(MapObj.OpenImage)));
            a.Enabled = false;
        });

        var bNode = Node("Baloon" + (i + 1), balloons, at.X, at.Y - 170, 240, 130);
        Picture(bNode, "UI/bubble");
        var hatena = Image("HatenaImage", bNode.Transform, at.X, at.Y - 180, 84, 84, "Map/hatena");
        var exp = Node("Exp", bNode.Transform, at.X, at.Y - 180, 230, 100, active: false);
        var expText = Text("ExpText", exp.Transform, at.X, at.Y - 200, 230, 50, "0", 36, Pink, wrap: false);
        var nextText = Text("NextExpText", exp.Transform, at.X, at.Y - 156, 230, 40, "0", 26, Color.FromHex(0x8A8A8A), wrap: false);
        var balloon = bNode.AddComponent<MapBaloon>(b =>
        {
            b.hatenaImage = hatena;
            b.expRoot = exp;
            b.expText = expText;
            b.nextExpText = nextText;
            b.hatenaSprite = hatena.Sprite;
            b.hatenaNextSprite = Sprite("Map/hatena_next");
        });
        return node.AddComponent<MapObj>(m =>
        {
            m.buildingImage = building;
            m.buildingAnim = bAnim;
            m.backImage = back;
            m.backOpenSprite = open;
            m.backCloseSprite = closed;
            m.openAnim = openAnim;
            m.closeTint = Color.White;
            m.baloon = balloon;
            // The sparkles burst at the building, below its balloon.
            m.particlePosRateX = 1f;
            m.particlePosAddY = -150f;
        });
    }
}
