/*
 * Keeps one falling image per texture in the background. The first OnEnable shuffles the textures,
 * builds the images from blockImageRes and scatters them; OnUpdate lowers each at its own speed
 * and, at bottomY, sends it back through SetupBlock for a new texture, scale, position and speed.
 * An index means the same block in blocks and blockSpeeds, so both lists must keep equal length.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>Block pictures drifting down the background, each placed above again once it falls out.</summary>
public class BgParticleController : Component
{
    public List<Texture> particleTextures = new();
    public RawImage? blockImageRes;
    public float scaleRange = 0.2f;
    public float speedMin = 20f;
    public float speedStep = 10f;
    public float posRangeX = 400f;
    public float posStepY = 20f;
    public float posRangeRate = 20f;
    public float initPosRate = 5f;
    public float bottomY = -3000f;
    public List<RawImage> blocks = new();
    public List<float> blockSpeeds = new();
    public int shuffleCount;
    bool started;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        blocks.Clear();
        blockSpeeds.Clear();
        particleTextures.Shuffle(particleTextures.Count);
        if (blockImageRes == null) return;
        int n = particleTextures.Count;
        for (int i = 0; i < n; i++)
        {
            RawImage b;
            // The template image itself serves as block 0, so n textures need only n - 1 new
            // objects.
            if (i == 0) b = blockImageRes;
            else
            {
                var o = SceneObject.CreateUI(blockImageRes.Name + i, Transform);
                o.RectTransform.SizeDelta = blockImageRes.RectTransform.SizeDelta;
                b = o.AddComponent<RawImage>(r => { r.Color = blockImageRes.Color; r.RaycastTarget = false; });
            }
            blocks.Add(b);
            // Makes the index exist; SetupBlock overwrites the value below.
            blockSpeeds.Add(speedMin);
        }
        for (int i = 0; i < n; i++) SetupBlock(i, particleTextures[i], initPosRate);
    }

    void SetupBlock(int i, Texture texture, float heightRate)
    {
        int n = particleTextures.Count;
        var b = blocks[i];
        b.Texture = texture;
        float s = Rng.Range(1f - scaleRange, 1f + scaleRange);
        b.Transform.LocalScale = new Vector3(s, s, 1);
        // The rate cancels out: with the defaults, 20 times a value from -20 to 20 gives -400 to
        // 400. It must not be zero.
        float x = posRangeRate * Rng.Range(-posRangeX / posRangeRate, posRangeX / posRangeRate);
        // Lower indexes get a taller band. With 10 textures and the defaults, the first placement
        // puts block 0 between 0 and 1000 and block 9 between 0 and 100.
        float y = heightRate * Rng.Range(0f, posStepY * (n - i));
        b.Transform.LocalPosition = new Vector3(x, y, 0);
        // Each index has its own speed band: by default block 0 falls at 20 to 30 units a second
        // and block 3 at 50 to 60.
        float min = speedMin + speedStep * i;
        blockSpeeds[i] = Rng.Range(min, min + speedStep);
    }

    protected override void OnUpdate()
    {
        int n = particleTextures.Count;
        for (int i = 0; i < blocks.Count; i++)
        {
            var t = blocks[i].Transform;
            var p = t.LocalPosition;
            p.Y -= blockSpeeds[i] * Time.DeltaTime;
            t.LocalPosition = p;
            if (p.Y > bottomY) continue;
            // Counts recycled blocks; the nth reshuffles the textures before taking its own.
            if (++shuffleCount >= n)
            {
                particleTextures.Shuffle(n);
                shuffleCount = 0;
            }
            SetupBlock(i, particleTextures[i % n], 1f);
        }
    }
}
