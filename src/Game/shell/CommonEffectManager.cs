/*
 * Plays shared effects from one object reached through Instance. The first manager created fills
 * the slot, later ones leave it alone while it is occupied, and a manager without a parent is kept
 * across scene loads. Its first enable sets the tween capacities.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Tweening;
using Marvok;

/// <summary>Effects every screen may play; it also sizes the tween pools once. Survives scene loads.</summary>
public class CommonEffectManager : Component
{
    public const string TemplatePath = "CommonEffectManager";
    public const int TWEENER_CAPACITY = 400;
    public const int SEQUENCE_CAPACITY = 600;

    static readonly ManagerSlot<CommonEffectManager> instance = new();

    public ParticleSystem? missionClearParticle;
    bool started;

    public static CommonEffectManager? Instance => ManagerLookup.LiveOrCopy(instance, TemplatePath);

    protected override void OnCreate()
    {
        if (Transform.Parent == null) Object.KeepAcrossLoads();
        if (!instance.IsPresent) instance.Set(this);
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        Tweens.SetCapacity(TWEENER_CAPACITY, SEQUENCE_CAPACITY);
    }

    public void PlayMissionClear(Vector3 pos)
    {
        // Without a live particle system the request is silently ignored.
        if (missionClearParticle == null || !missionClearParticle.IsAlive) return;
        // Only X and Y of the given point count; depth is forced to 0.
        missionClearParticle.Transform.Position = new Vector3(pos.X, pos.Y, 0);
        missionClearParticle.Play();
    }
}
