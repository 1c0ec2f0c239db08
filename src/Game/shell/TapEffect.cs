using System.Numerics;
using Engine;
using Engine.Animation;

namespace Marvok;

/// <summary>A ripple at each tap, at most <see cref="countMax"/> at once; each goes when its animation ends.</summary>
public class TapEffect : Component
{
    /// <summary>Screen to world; the UI's world space is the screen, so none is needed unless set.</summary>
    public Func<Vector2, Vector2>? targetCamera;
    public Template? effect;
    public float effectPosZ;
    public int countMax = 5;
    public List<SceneObject> listEffect = new();
    public bool tapEnable = true;

    public bool TapEnable => tapEnable;

    protected override void OnUpdate()
    {
        if (tapEnable) UpdateAnim();
    }

    public void UpdateAnim()
    {
        for (int i = 0; i < listEffect.Count; i++)
        {
            var e = listEffect[i];
            var anim = SceneObject.IsLive(e) ? e.GetComponentInChildren<Animator>() : null;
            if (anim != null && anim.IsPlay(0)) continue;
            listEffect.RemoveAt(i--);
            if (SceneObject.IsLive(e)) SceneObject.Destroy(e);
        }
        if (effect == null || listEffect.Count >= countMax) return;
        foreach (var t in Input.Touches)
        {
            if (t.FingerId != 0 || t.Phase != TouchPhase.Began) continue;
            var world = targetCamera?.Invoke(t.Position) ?? t.Position;
            var o = effect.Instantiate(Transform);
            o.Transform.Position = new Vector3(world.X, world.Y, effectPosZ);
            listEffect.Add(o);
            break;
        }
    }

    public void SetEnable(bool enable, bool allClear)
    {
        tapEnable = enable;
        if (!allClear) return;
        foreach (var e in listEffect) if (SceneObject.IsLive(e)) SceneObject.Destroy(e);
        listEffect.Clear();
    }
}
