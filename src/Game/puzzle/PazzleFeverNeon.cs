using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>Settings every lamp of the ring shares.</summary>
public class PazzleFeverNeonParam
{
    public Color[] colors = Array.Empty<Color>();
    public Color blendBallColor = new(1, 1, 1, 1);
    public float animDuration = 1f;
    public float animAlpha = 0.5f;
    public float animLightScale = 0.6f;
    public float animBallScale = 0.6f;

    public Vector3 LightScale => new(animLightScale, animLightScale, animLightScale);
    public Vector3 BallScale => new(animBallScale, animBallScale, animBallScale);

    public Color LightColor(Color c) => c with { A = animAlpha };

    public Color BallColor(Color c) =>
        new((c.R + blendBallColor.R) / 2f, (c.G + blendBallColor.G) / 2f, (c.B + blendBallColor.B) / 2f, animAlpha);
}

/// <summary>The ring of lamps around the board, laid out once and lit in one of three patterns.</summary>
public class PazzleFeverNeonRoot : Component
{
    public const float distanceMin = 44f;

    public SceneObject? root;
    public PazzleFeverNeon? neonRes;
    /// <summary>What the ring's other lamps are built from.</summary>
    public Template? neonTemplate;
    /// <summary>The board's border in the ring parent's local space.</summary>
    public Rect range;
    public float distance = 88f;
    public Vector2 cornerPosAdd = new(10, 10);
    public float animClockwiseDelay = 0.05f;
    public PazzleFeverNeonParam param = new();
    public List<PazzleFeverNeon> neons = new();

    public enum Pattern { Alternate = 0, Clockwise = 1, CounterClockwise = 2 }

    protected override void OnCreate()
    {
        if (neonRes == null) return;
        root?.SetActive(true);
        neonRes.Object.SetActive(true);
        neonRes.param = param;
        neons.Add(neonRes);
        distance = Math.Max(distance, distanceMin);
        var p = neonRes.Transform.LocalPosition;
        var parent = neonRes.Object.Transform.Parent;
        foreach (var pos in Layout(range, new Vector2(p.X, p.Y), distance, cornerPosAdd))
        {
            if (neonTemplate == null) break;
            var o = neonTemplate.Instantiate(parent);
            o.Name = neonRes.Object.Name + neons.Count;
            o.Transform.LocalPosition = new Vector3(pos, p.Z);
            var lamp = o.GetComponent<PazzleFeverNeon>();
            if (lamp == null) continue;
            lamp.param = param;
            lamp.Init(neons.Count);
            neons.Add(lamp);
        }
        neonRes.Object.Name += "0";
        neonRes.Init(0);
        root?.SetActive(false);
    }

    /// <summary>
    /// The lamp positions after the first, clockwise round the rectangle from a start on its top
    /// edge, one every <paramref name="distance"/>. A step past a corner carries its excess onto the
    /// next edge; a step that lands on a corner puts its lamp inside the corner by
    /// <paramref name="cornerAdd"/>. The top edge is walked again up to the mirror of the start.
    /// </summary>
    public static List<Vector2> Layout(Rect range, Vector2 start, float distance, Vector2 cornerAdd)
    {
        var list = new List<Vector2>();
        distance = Math.Max(distance, distanceMin);
        float xMin = range.XMin, xMax = range.XMax, yMin = range.YMin, yMax = range.YMax;
        float x = start.X, y = yMax;
        // Edges: 0 top rightward, 1 right downward, 2 bottom leftward, 3 left upward, 4 top to the close.
        int edge = 0;
        float carry = distance;
        int guard = 100000;
        while (guard-- > 0)
        {
            switch (edge)
            {
                case 0:
                {
                    float nx = x + carry; carry = distance;
                    if (nx < xMax) { x = nx; list.Add(new(x, y)); break; }
                    float ex = nx - xMax;
                    x = xMax;
                    edge = 1;
                    if (ex == 0) list.Add(new(xMax - cornerAdd.X, yMax - cornerAdd.Y));
                    else { y = yMax - ex; list.Add(new(x, y)); }
                    break;
                }
                case 1:
                {
                    float ny = y - carry; carry = distance;
                    if (ny > yMin) { y = ny; list.Add(new(x, y)); break; }
                    float ex = yMin - ny;
                    y = yMin;
                    edge = 2;
                    if (ex == 0) list.Add(new(xMax - cornerAdd.X, yMin + cornerAdd.Y));
                    else { x = xMax - ex; list.Add(new(x, y)); }
                    break;
                }
                case 2:
                {
                    float nx = x - carry; carry = distance;
                    if (nx > xMin) { x = nx; list.Add(new(x, y)); break; }
                    float ex = xMin - nx;
                    x = xMin;
                    edge = 3;
                    if (ex == 0) list.Add(new(xMin + cornerAdd.X, yMin + cornerAdd.Y));
                    else { y = yMin + ex; list.Add(new(x, y)); }
                    break;
                }
                case 3:
                {
                    float ny = y + carry; carry = distance;
                    if (ny < yMax) { y = ny; list.Add(new(x, y)); break; }
                    float ex = ny - yMax;
                    y = yMax;
                    edge = 4;
                    if (ex == 0) list.Add(new(xMin + cornerAdd.X, yMax - cornerAdd.Y));
                    else
                    {
                        x = xMin + ex;
                        if (x > -start.X) return list;
                        list.Add(new(x, y));
                    }
                    break;
                }
                default:
                {
                    float nx = x + distance;
                    if (nx > -start.X) return list;
                    x = nx;
                    list.Add(new(x, y));
                    break;
                }
            }
        }
        return list;
    }

    /// <summary>The pattern of a fever after <paramref name="feverCount"/> finished fevers.</summary>
    public static Pattern PatternFor(int feverCount) => (Pattern)(((feverCount % 3) + 3) % 3);

    /// <summary>The start delay of lamp i of n in a pattern.</summary>
    public float Delay(Pattern pattern, int i, int n) => pattern switch
    {
        Pattern.Alternate => i % 2 == 1 ? param.animDuration : 0f,
        Pattern.Clockwise => animClockwiseDelay * i,
        _ => animClockwiseDelay * (n - i),
    };

    public Pattern shownPattern;

    public void Show()
    {
        root?.SetActive(true);
        shownPattern = PatternFor(PazzleFever.Current?.FeverCount ?? 0);
        int n = neons.Count;
        for (int i = 0; i < n; i++) neons[i].Play(neons[i].ColorNum, Delay(shownPattern, i, n));
    }

    public void Hide()
    {
        foreach (var l in neons) l.Finish();
        root?.SetActive(false);
    }
}

/// <summary>One lamp: a soft light, a ball and a luster that breathe in scale and alpha.</summary>
public class PazzleFeverNeon : Component
{
    public Image? lightImage, ballImage, lusterImage;
    public PazzleFeverNeonParam param = new();
    public Color debugColor = new(1, 1, 1, 1);
    public bool debugPlay;
    public List<Tween> tweeners = new();
    public int indexNum;
    /// <summary>The lamp's colour index; -1 when there are no colours (the lamp keeps its own).</summary>
    public int colorNumDef = -1;
    Routine? delayed;

    public int Index => indexNum;
    public int ColorNum => colorNumDef;
    /// <summary>The breathing has started (after its delay).</summary>
    public bool IsLit => tweeners.Count > 0;

    protected override void OnCreate() => _ = CommonEffectManager.Instance;

    public void Init(int index)
    {
        indexNum = index;
        int n = param.colors.Length;
        colorNumDef = n > 0 ? index % n : -1;
    }

    public void Play(int colorIndex, float delay)
    {
        if (colorIndex < 0 || colorIndex >= param.colors.Length) return;
        Finish();
        var c = param.colors[colorIndex];
        if (lightImage != null) { lightImage.Color = param.LightColor(c); lightImage.Transform.LocalScale = param.LightScale; }
        if (ballImage != null) { ballImage.Color = param.BallColor(c); ballImage.Transform.LocalScale = param.BallScale; }
        if (lusterImage != null) lusterImage.Color = lusterImage.Color with { A = param.animAlpha };
        if (delay <= 0) StartTweens();
        else delayed = StartRoutine(Delayed(delay));
    }

    IEnumerator Delayed(float delay)
    {
        yield return Wait.Seconds(delay);
        delayed = null;
        StartTweens();
    }

    void StartTweens()
    {
        float d = param.animDuration;
        void Add(Tween t) => tweeners.Add(t.SetLoops(-1, LoopType.Yoyo));
        if (lightImage != null) { Add(lightImage.Fade(1f, d)); Add(lightImage.Transform.Scale(1f, d)); }
        if (ballImage != null) { Add(ballImage.Fade(1f, d)); Add(ballImage.Transform.Scale(1f, d)); }
        if (lusterImage != null) Add(lusterImage.Fade(1f, d));
    }

    public void Finish()
    {
        if (delayed != null) { StopRoutine(delayed); delayed = null; }
        foreach (var t in tweeners) t.Kill();
        tweeners.Clear();
    }
}
