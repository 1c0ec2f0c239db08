/*
 * Plays particle bursts one after another at random points. IEDoParticle runs animationCount
 * bursts, or goes on without end when isLoop is set, and hands each position to the next burst so
 * GetParticlePos can keep them apart. The positions of both areas and the local positions of
 * spawned objects are used as one coordinate space, so they need a common frame.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Effects;

namespace Marvok;

/// <summary>
/// Scatters particle bursts over an area, each away from the previous one and outside an inner
/// rectangle (the dialog's panel), so the celebration never covers what is to be read.
/// </summary>
public class ParticleLimitArea : Component
{
    public const int RetryLimit = 20;

    public RectTransform? animationArea;
    public RectTransform? invalidArea;
    public Template? particle;
    public bool isLoop;
    public int animationCount = 3;
    public float diffTime = 0.8f;
    public float invalidContinueRange = 400;
    public int retryCount;
    public readonly List<SceneObject> spawned = new();

    public void DoParticle() => StartRoutine(IEDoParticle());

    public IEnumerator IEDoParticle()
    {
        var prev = Vector2.Zero;
        if (isLoop)
        {
            if (diffTime <= 0)
            {
                Debug.LogError("ParticleLimitArea: a looping run needs a positive diffTime");
                yield break;
            }
            while (true)
            {
                prev = Burst(prev);
                yield return Wait.Seconds(diffTime);
            }
        }
        for (int i = 0; i < animationCount; i++)
        {
            prev = Burst(prev);
            yield return Wait.Seconds(diffTime);
        }
        retryCount = 0;
    }

    Vector2 Burst(Vector2 prev)
    {
        var p = GetParticlePos(prev);
        // With no template nothing is spawned, but the position is still returned so the sequence
        // goes on.
        if (particle == null) return p;
        var o = particle.Instantiate(Transform);
        o.Transform.LocalPosition = new Vector3(p, 0);
        spawned.Add(o);
        o.GetComponent<ParticleSystem>()?.Play();
        return p;
    }

    public Vector2 GetParticlePos(Vector2 prev)
    {
        while (true)
        {
            var area = animationArea;
            var c = area != null ? area.AnchoredPosition : Vector2.Zero;
            var size = area != null ? area.SizeDelta : Vector2.Zero;
            var p = c + new Vector2(Rng.Range(-size.X / 2, size.X / 2), Rng.Range(-size.Y / 2, size.Y / 2));
            bool outside = invalidArea == null || !StrictlyInside(invalidArea, p);
            if (outside && Vector2.Distance(prev, p) >= invalidContinueRange) return p;
            // Accepting the draw here ends the loop even when no point can meet both rules.
            // Counting from 0, 21 failed draws are retried and the 22nd is taken as it is.
            if (retryCount > RetryLimit)
            {
                Debug.Log("ParticleLimitArea: retries used up");
                return p;
            }
            retryCount++;
        }
    }

    static bool StrictlyInside(RectTransform r, Vector2 p)
    {
        var c = r.AnchoredPosition;
        var h = r.SizeDelta / 2;
        // The edge counts as outside: for a 200 by 100 rectangle centred on 0, X = 100 is allowed.
        return p.X > c.X - h.X && p.X < c.X + h.X && p.Y > c.Y - h.Y && p.Y < c.Y + h.Y;
    }

    /// <summary>
    /// A looping run has no end of its own, so it has to be stopped from here.
    /// </summary>
    public void StopAllCotourine() => StopAllRoutines();
}
