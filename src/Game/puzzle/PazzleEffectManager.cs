/*
 * Plays the particles and animations that accompany merges, the target preview and items. OnCreate
 * builds the merge pool from the scene's own particle plus copies of the template;
 * PlayBlockParticle then borrows whichever entry is idle, and an entry becomes free again simply
 * by finishing. The preview and the item effects use single fixed objects, not the pool.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;

namespace Marvok;

/// <summary>
/// The puzzle's effects: a pool of merge particles (a merge while all of them play shows none),
/// the target preview's particle and the item effects.
/// </summary>
public class PazzleEffectManager : SceneSingleton<PazzleEffectManager>
{
    public ParticleSystem? blockParticle;
    /// <summary>The stored template the pool's copies of <see cref="blockParticle"/> are made from.</summary>
    public Template? blockParticleRes;
    public int blockParticleLimit = 8;
    public ParticleSystem? targetBlockParticle;
    public Animator[] itemAnims = Array.Empty<Animator>();
    public readonly List<ParticleSystem> particles = new();
    public PazzleManager? manager;
    public PazzleConfig? config;

    protected override void OnCreate()
    {
        manager ??= Scenes.FindFirst<PazzleManager>();
        config ??= PazzleConfig.Instance;
        // Without the scene's particle the pool stays empty, and PlayBlockParticle returns false.
        if (blockParticle == null) return;
        particles.Add(blockParticle);
        // Starts at 1, since the scene's particle is already in the list: a limit of 8 makes seven
        // copies, numbered 1 to 7.
        for (int i = particles.Count; i < blockParticleLimit && blockParticleRes != null; i++)
        {
            var copy = blockParticleRes.Instantiate(Transform);
            copy.Name = blockParticle.Name + i;
            var p = copy.GetComponent<ParticleSystem>();
            if (p == null) break;
            particles.Add(p);
        }
    }

    public ParticleSystem? GetBlockParticle()
    {
        foreach (var p in particles)
            if (p.IsAlive && !p.IsPlaying) return p;
        return null;
    }

    /// <summary>
    /// Returns false when the block is gone or no particle is idle, and the merge goes on without
    /// one. During fever the colour comes from the fever effect, if there is one, and not from the
    /// block.
    /// </summary>
    public bool PlayBlockParticle(PazzleBlock block)
    {
        if (!SceneObject.IsLive(block)) return false;
        var p = GetBlockParticle();
        if (p == null) return false;
        var at = block.Transform.Position;
        p.Transform.Position = new Vector3(at.X, at.Y, 0);
        bool fever = PazzleFever.Current is { IsFever: true };
        var color = fever && PazzleFeverEffect.Current is { } effect ? effect.scoredBlockColor : block.GetColor();
        p.SetColor(color);
        p.Play();
        return true;
    }

    /// <summary>
    /// Takes the colour the image has now, so call it after SetImage if the new digit's colour is
    /// wanted.
    /// </summary>
    public void PlayTargetBlockParticle(PazzleBlockImage image)
    {
        if (targetBlockParticle == null || !SceneObject.IsLive(image)) return;
        var at = image.Transform.Position;
        targetBlockParticle.Transform.Position = new Vector3(at.X, at.Y, 0);
        targetBlockParticle.SetColor(image.BlockColor);
        targetBlockParticle.Play();
    }

    /// <summary>
    /// The id is an index into itemAnims; an id out of range or an empty entry returns false.
    /// Because the local position is copied, the effect lands on the target only if both parents
    /// share the same space.
    /// </summary>
    public bool PlayItemEffect(int id, Transform target, float scale)
    {
        if (id < 0 || id >= itemAnims.Length || itemAnims[id] == null) return false;
        var anim = itemAnims[id];
        anim.Transform.LocalPosition = target.LocalPosition;
        anim.Transform.LocalScale = new Vector3(scale);
        anim.Play("Play");
        return true;
    }
}
