using Engine;
using Engine.Effects;
using Engine.Tweening;

namespace Marvok;

/// <summary>What the login-bonus dialogs share: the closing fade and the particle burst.</summary>
static class LoginBonusDialogs
{
    public const float FadeSec = 0.4f;

    /// <summary>Fades out, removes the dialog under the black and fades back in.</summary>
    public static void CloseWithFade(SceneObject dialog)
    {
        var fade = FadeManager.Instance;
        if (fade == null || !fade.IsAlive)
        {
            SceneObject.Destroy(dialog);
            return;
        }
        fade.FadeOut(() =>
        {
            SceneObject.Destroy(dialog);
            fade.FadeIn(null, FadeSec);
        }, FadeSec);
    }

    /// <summary>The burst when the day number lands (the dark theme's variant once themes exist).</summary>
    public static void Burst(ParticleSystem? bubble, ParticleSystem? bubbleDm, ParticleLimitArea[] areas)
    {
        bubble?.Play();
        foreach (var a in areas) a.DoParticle();
    }

    public static Tween Pop(Transform t, float duration) =>
        t.Scale(1f, duration).SetEase(Ease.InOutCubic);
}
