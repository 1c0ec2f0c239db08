using Engine;

namespace Marvok;

/// <summary>
/// The screen dressing of a fever: lamps, glows and the light trails from merged blocks to the pool
/// counter. The pictures come with the visuals; here it keeps the state the rules read, and a trail
/// arrives at once unless <see cref="locusSec"/> gives it a travel time.
/// </summary>
public class PazzleFeverEffect : SceneSingleton<PazzleFeverEffect>
{
    public float locusSec = 0f;
    /// <summary>The colour a merged block's sparks take while a fever runs.</summary>
    public Color scoredBlockColor = Color.FromHex(0xFF3DCB);
    public bool playing;
    readonly List<float> loci = new();
    readonly List<Action> arrivals = new();

    public bool IsPlay => playing;

    /// <summary>A trail is still travelling.</summary>
    public bool IsBusyLocus => loci.Count > 0;

    /// <summary>A trail travels or the pool display is still up.</summary>
    public bool IsBusy => IsBusyLocus || (PazzleFeverScore.Current?.IsBusy ?? false);

    public void Play() => playing = true;

    public void Finish() => playing = false;

    /// <summary>Starts a trail from the block; <paramref name="arrive"/> runs when it reaches the counter.</summary>
    public void PlayLocus(PazzleBlock from, Action arrive)
    {
        if (locusSec <= 0f) { arrive(); return; }
        loci.Add(locusSec);
        arrivals.Add(arrive);
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < loci.Count; i++)
        {
            loci[i] -= Time.DeltaTime;
            if (loci[i] > 0f) continue;
            var a = arrivals[i];
            loci.RemoveAt(i);
            arrivals.RemoveAt(i);
            i--;
            a();
        }
    }
}
