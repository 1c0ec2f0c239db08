/*
 * Synthesises short sound effects as float sample buffers at Audio.SeRate. All is the entry point:
 * it builds one buffer at a time from Pluck, Bell, Sweep and NoiseBurst, yields it with an id and
 * a peak, and then passes on what More yields. The voice helpers add into the buffer they are
 * given, so layers mix by being called in turn, while a filter changes whatever is already there;
 * the order of calls in a block therefore shapes the sound. Start times and lengths are in
 * seconds, and nothing here scales a buffer to its peak.
 */
namespace AssetGen;

public static class Effects
{
    const int R = Audio.SeRate;
    /// <summary>
    /// The length is cut down to whole samples. A new array is all zeros, so voices can add into it
    /// straight away.
    /// </summary>
    static float[] Buf(float secs) => new float[(int)(secs * R)];
    /// <summary>
    /// Rises in a line from 0 to 1 over attack seconds, then falls exponentially; decay is the time
    /// to drop to about 37 %, not the full length. With attack 0.002 and decay 0.2, t = 0.001 gives
    /// 0.5 and t = 0.202 gives 0.37.
    /// </summary>
    static float Env(float t, float attack, float decay) => t < 0 ? 0 : (t < attack ? t / attack : MathF.Exp(-(t - attack) / decay));

    /// <summary>Bright pluck: a few harmonics, the upper ones dying faster.</summary>
    static void Pluck(float[] b, float at, float f, float amp, float decay = 0.16f, float bright = 1)
    {
        // No duration is taken: the note rings until the buffer ends, so the Buf length decides
        // where its tail stops. at must not be negative, or the first index would fall before the
        // array.
        int s0 = (int)(at * R);
        for (int i = s0; i < b.Length; i++)
        {
            float t = (i - s0) / (float)R, v = 0;
            // Each harmonic has half the level of the one before and fades in decay / h. The last
            // factor cancels bright for the fundamental, so bright scales just the overtones: at
            // 1.2 the levels run 1, 0.6, 0.3, 0.15, 0.075. bright must not be 0, as 0 times 1 / 0
            // gives NaN.
            for (int h = 1; h <= 5; h++)
                v += MathF.Sin(MathF.Tau * f * h * t) * MathF.Pow(0.5f, h - 1) * bright * Env(t, 0.002f, decay / h) * (h == 1 ? 1 / bright : 1);
            b[i] += v * amp;
        }
    }

    /// <summary>Bell: a sine with a soft inharmonic partial.</summary>
    static void Bell(float[] b, float at, float f, float amp, float decay = 0.25f)
    {
        int s0 = (int)(at * R);
        for (int i = s0; i < b.Length; i++)
        {
            float t = (i - s0) / (float)R;
            // The 2.76 partial and the octave fade in 35 % and 50 % of the main decay, so the
            // strike is rich and the tail is left an almost pure sine.
            b[i] += amp * (MathF.Sin(MathF.Tau * f * t) * Env(t, 0.003f, decay)
                + 0.35f * MathF.Sin(MathF.Tau * f * 2.76f * t) * Env(t, 0.002f, decay * 0.35f)
                + 0.2f * MathF.Sin(MathF.Tau * f * 2 * t) * Env(t, 0.002f, decay * 0.5f));
        }
    }

    /// <summary>Sine sweep between two pitches (exponential), with an envelope shape.</summary>
    static void Sweep(float[] b, float at, float dur, float f0, float f1, float amp, Func<float, float> env, float h2 = 0)
    {
        // env is called with u, the share of dur gone by, so a shape such as exp(-9u) stretches
        // with dur. If dur comes to 0 samples the loop never runs and the division by n is not
        // reached.
        int s0 = (int)(at * R), n = (int)(dur * R);
        double ph = 0;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float u = i / (float)n;
            // Equal steps of u give equal musical intervals: from 380 to 880 Hz the halfway pitch
            // is about 578 Hz, not 630. Both pitches must be above zero; equal ones hold a steady
            // note.
            float f = f0 * MathF.Pow(f1 / f0, u);
            // Phase is summed in cycles, sample by sample, because sin(f * t) with a moving f
            // would sound at the wrong pitch.
            ph += f / R;
            b[s0 + i] += amp * env(u) * (float)(Math.Sin(Math.Tau * ph) + h2 * Math.Sin(2 * Math.Tau * ph));
        }
    }

    /// <summary>
    /// Returns a buffer of its own, to be mixed in with Dsp.Add, so the filters work on the noise
    /// alone and leave the caller's tones untouched. hp at 0 skips the high-pass. Each effect that
    /// uses noise has its own seed, 1 to 9, with 5 taken by FEVER_START directly.
    /// </summary>
    static float[] NoiseBurst(float secs, uint seed, float decay, float lp, float hp = 0)
    {
        var b = Buf(secs); var n = new Noise(seed);
        for (int i = 0; i < b.Length; i++) b[i] = n.Next() * Env(i / (float)R, 0.001f, decay);
        Dsp.LowPass(b, R, lp);
        if (hp > 0) Dsp.HighPass(b, R, hp);
        return b;
    }

    /// <summary>
    /// Equal temperament with 0 at A4, where 12 steps double the pitch: 3 gives C5 at 523 Hz, 15
    /// gives C6 at 1047 Hz and -9 gives C4 at 262 Hz.
    /// </summary>
    static float Note(int semisFromA4) => 440f * MathF.Pow(2, semisFromA4 / 12f);

    /// <summary>
    /// An iterator: each block runs when the caller asks for the next item, and a second
    /// enumeration synthesises everything again into new arrays. Overlapping voices can sum past 1;
    /// peak is only handed on beside the raw samples.
    /// </summary>
    public static IEnumerable<(string id, float[] data, float peak)> All()
    {
        // DROP: low wooden knock
        {
            var b = Buf(0.22f);
            // The envelope is down to exp(-9), about 0.0001, when the 0.2 s are over, so the tone
            // stops without a click.
            Sweep(b, 0, 0.2f, 210, 120, 1, u => MathF.Exp(-u * 9), 0.2f);
            Sweep(b, 0, 0.06f, 560, 480, 0.35f, u => MathF.Exp(-u * 6));
            Dsp.Add(b, NoiseBurst(0.22f, 1, 0.008f, 2500), 0.6f);
            // Runs after the mix, so it softens both tones and the noise together.
            Dsp.LowPass(b, R, 3000);
            yield return ("DROP", b, 0.75f);
        }
        // MERGE_n: C5 D5 E5 F5
        int[] steps = [3, 5, 7, 8];
        for (int k = 0; k < 4; k++)
        {
            var b = Buf(0.36f);
            float f = Note(steps[k]);
            Pluck(b, 0, f, 1, 0.2f, 1.2f);
            Bell(b, 0.03f, f * 2, 0.25f, 0.12f);
            yield return ($"MERGE_{k}", b, 0.8f);
        }
        // Uses the same steps as MERGE_k, so the two sets stay in tune with each other when the
        // array is edited.
        for (int k = 0; k < 4; k++)
        {
            var b = Buf(0.38f);
            float f = Note(steps[k]);
            Pluck(b, 0, f, 1, 0.2f, 1.2f);
            // A copy 0.6 % sharp beats slowly against the first pluck: at C5 the two are about 3
            // Hz apart.
            Pluck(b, 0, f * 1.006f, 0.5f, 0.2f, 1.2f);
            // shimmer: quick rising sparkle of the triad two octaves up, with a tremolo
            float[] tri = [1, 1.26f, 1.5f, 2];
            // The pitches climb from one octave above the note to two: for C5 about 1047, 1319,
            // 1570 and 2093 Hz, starting 35 ms apart.
            for (int j = 0; j < 4; j++) Bell(b, 0.025f + j * 0.035f, f * 2 * tri[j], 0.22f, 0.1f);
            // Scales the finished mix, so it has to follow the voices. The gain swings between
            // 0.85 and 1, 18 times a second.
            for (int i = 0; i < b.Length; i++) b[i] *= 1 - 0.15f * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 18 * i / R));
            yield return ($"MERGE_FEVER_{k}", b, 0.8f);
        }
        // DECIDE: two-note chime
        {
            var b = Buf(0.38f);
            Bell(b, 0, Note(10), 0.8f, 0.12f);   // G5
            // Enters while the first bell still has about half its level, exp(-0.08 / 0.12), so
            // the notes overlap.
            Bell(b, 0.08f, Note(15), 1, 0.2f);   // C6
            yield return ("DECIDE", b, 0.75f);
        }
        // SELECT: tick
        {
            var b = Buf(0.06f);
            Sweep(b, 0, 0.05f, 1900, 1500, 1, u => MathF.Exp(-u * 8));
            Dsp.Add(b, NoiseBurst(0.06f, 2, 0.003f, 6000), 0.3f);
            yield return ("SELECT", b, 0.55f);
        }
        // OPEN / CLOSE: soft sweeps
        {
            var b = Buf(0.24f);
            // The envelope is zero at both ends, and the 0.7 power moves its peak forward to about
            // 37 % of the sweep.
            Sweep(b, 0, 0.24f, 380, 880, 1, u => MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f)), 0.15f);
            yield return ("OPEN", b, 0.42f);
            var c = Buf(0.24f);
            Sweep(c, 0, 0.24f, 880, 380, 1, u => MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f)), 0.15f);
            yield return ("CLOSE", c, 0.42f);
        }
        // BACK: soft down-tick
        {
            var b = Buf(0.16f);
            Pluck(b, 0, Note(10), 0.7f, 0.05f);
            Pluck(b, 0.05f, Note(5), 1, 0.06f);
            yield return ("BACK", b, 0.6f);
        }
        // LEVEL_UP: short fanfare C5 E5 G5 C6
        {
            var b = Buf(0.39f);
            int[] n = [3, 7, 10, 15];
            for (int j = 0; j < 4; j++)
            {
                // The fourth note is louder and decays over 0.2 s instead of 0.08 s, so the quick
                // run lands on a held note.
                Pluck(b, j * 0.065f, Note(n[j]), j == 3 ? 1 : 0.7f, j == 3 ? 0.2f : 0.08f, 1.5f);
                Bell(b, j * 0.065f, Note(n[j] + 12), 0.18f, 0.08f);
            }
            // E5 joins the top C6 at 3 * 0.065 = 0.195 s to form a chord; a new note spacing must
            // be carried over to this start time.
            Pluck(b, 0.195f, Note(7), 0.5f, 0.2f, 1.5f);
            yield return ("LEVEL_UP", b, 0.8f);
        }
        // CANCEL: two soft falling low notes
        {
            var b = Buf(0.26f);
            // Both ends are E4, about 330 Hz, so this note holds its pitch; the next one slides
            // from C4 down to B3.
            Sweep(b, 0, 0.11f, Note(-5), Note(-5), 0.8f, u => MathF.Sin(MathF.PI * MathF.Min(1, u * 4)) * MathF.Exp(-u * 2), 0.4f);
            Sweep(b, 0.1f, 0.15f, Note(-9), Note(-10), 0.8f, u => MathF.Min(1, u * 20) * MathF.Exp(-u * 4), 0.4f);
            Dsp.LowPass(b, R, 2000);
            yield return ("CANCEL", b, 0.6f);
        }
        // ITEM: hammer thunk
        {
            var b = Buf(0.3f);
            Sweep(b, 0, 0.25f, 150, 55, 1, u => MathF.Exp(-u * 7), 0.3f);
            Dsp.Add(b, NoiseBurst(0.3f, 3, 0.02f, 1800), 0.9f);
            Bell(b, 0, 1250, 0.12f, 0.05f);
            yield return ("ITEM", b, 0.8f);
        }
        // BOMB: soft boom
        {
            var b = Buf(0.39f);
            Sweep(b, 0, 0.38f, 90, 34, 1, u => MathF.Min(1, u * 60) * MathF.Exp(-u * 5));
            var nb = NoiseBurst(0.39f, 4, 0.09f, 900);
            // A second pass after the 900 Hz one inside NoiseBurst makes the highs fall away more
            // steeply. It works on nb alone, before the mix.
            Dsp.LowPass(nb, R, 600);
            Dsp.Add(b, nb, 2.2f);
            yield return ("BOMB", b, 0.82f);
        }
        // FEVER_START: whoosh up
        {
            var b = Buf(0.39f);
            var nz = new Noise(5);
            // State of two one-pole low-pass filters in series; it has to carry over from sample
            // to sample.
            float y1 = 0, y2 = 0;
            for (int i = 0; i < b.Length; i++)
            {
                float u = i / (float)b.Length;
                // The cutoff climbs from 300 Hz towards 300 * 20 = 6000 Hz, so the filter
                // coefficient a is worked out anew for each sample.
                float hz = 300 * MathF.Pow(20, u), a = 1 - MathF.Exp(-MathF.Tau * hz / R);
                float x = nz.Next();
                y1 += a * (x - y1); y2 += a * (y1 - y2);
                // The first filter's output minus the second's leaves a band around the moving
                // cutoff, which makes the rush rise. This assigns instead of adding, so the noise
                // must be written before any tone.
                b[i] = (y1 - y2) * 2.5f * MathF.Sin(MathF.PI * MathF.Pow(u, 0.6f));
            }
            Dsp.LowPass(b, R, 4500);
            Dsp.LowPass(b, R, 6000);
            // Added after the low-passes, so the tones stay unfiltered. The second sweep keeps 1.5
            // times the pitch of this one throughout, a fifth above it.
            Sweep(b, 0, 0.39f, 330, 1320, 0.35f, u => MathF.Sin(MathF.PI * u) * (0.7f + 0.3f * MathF.Sin(u * 60)));
            Sweep(b, 0, 0.39f, 495, 1980, 0.2f, u => MathF.Sin(MathF.PI * u));
            yield return ("FEVER_START", b, 0.78f);
        }
        // RESULT: gentle jingle
        {
            var b = Buf(0.39f);
            int[] n = [15, 19, 22, 27];
            for (int j = 0; j < 4; j++) Bell(b, j * 0.06f, Note(n[j]), j == 3 ? 1 : 0.7f, j == 3 ? 0.16f : 0.09f);
            Pluck(b, 0, Note(3), 0.4f, 0.25f);
            yield return ("RESULT", b, 0.72f);
        }
        // COUNT: tiny tick
        {
            var b = Buf(0.03f);
            Sweep(b, 0, 0.025f, 2600, 2400, 1, u => MathF.Exp(-u * 6));
            yield return ("COUNT", b, 0.4f);
        }
            // More is stepped through in turn, so its effects come last and are also built one by
            // one.
            foreach (var more in More()) yield return more;
    }

    /// <summary>Chimes, ticks and fanfares of the result screens, items, map, missions and login bonus.</summary>
    static IEnumerable<(string id, float[] data, float peak)> More()
    {
        // ITEM_FLASH: a quick bright sparkle
        {
            var b = Buf(0.2f);
            Sweep(b, 0, 0.18f, 1400, 2600, 0.6f, u => MathF.Sin(MathF.PI * MathF.Pow(u, 0.5f)));
            Bell(b, 0.02f, Note(27), 0.5f, 0.06f);
            // The noise is held to roughly 3000 to 9000 Hz, above the sweep and the 2093 Hz bell.
            Dsp.Add(b, NoiseBurst(0.2f, 6, 0.02f, 9000, 3000), 0.25f);
            yield return ("ITEM_FLASH", b, 0.55f);
        }
        // RANK_MEDAL: the medal's spin, a shimmering rise that settles on a bright chime
        {
            var b = Buf(0.38f);
            // sin(u * 90) makes the level flutter about 14 times during the rise, between 0.2 and
            // 1 of the arch.
            Sweep(b, 0, 0.26f, 900, 1800, 0.35f, u => MathF.Sin(MathF.PI * u) * (0.6f + 0.4f * MathF.Sin(u * 90)));
            int[] n = [19, 24, 27];
            for (int j = 0; j < 3; j++) Bell(b, 0.12f + j * 0.05f, Note(n[j]), j == 2 ? 1 : 0.6f, j == 2 ? 0.16f : 0.06f);
            yield return ("RANK_MEDAL", b, 0.7f);
        }
        // HI_SCORE: rising arpeggio with a held top
        {
            var b = Buf(0.39f);
            int[] n = [7, 10, 15, 19];
            for (int j = 0; j < 4; j++) Bell(b, j * 0.05f, Note(n[j]), j == 3 ? 1 : 0.65f, j == 3 ? 0.2f : 0.07f);
            // Lands with the top bell at 3 * 0.05 s, an octave below it.
            Pluck(b, 0.15f, Note(7), 0.45f, 0.2f, 1.4f);
            yield return ("HI_SCORE", b, 0.78f);
        }
        // RESULT_FINISH_CLEAR: the result jingle a fourth up, with a sparkle
        {
            var b = Buf(0.39f);
            // RESULT's 15, 19, 22, 27 with 5 semitones added to each, as is the pluck's 3 below; a
            // change to that tune belongs here too.
            int[] n = [20, 24, 27, 32];
            for (int j = 0; j < 4; j++) Bell(b, j * 0.055f, Note(n[j]), j == 3 ? 1 : 0.7f, j == 3 ? 0.18f : 0.08f);
            Pluck(b, 0, Note(8), 0.45f, 0.25f);
            Dsp.Add(b, NoiseBurst(0.39f, 7, 0.05f, 10000, 4000), 0.12f);
            yield return ("RESULT_FINISH_CLEAR", b, 0.76f);
        }
        // GAUGE_GLOW: a soft glassy blip
        {
            var b = Buf(0.07f);
            Bell(b, 0, Note(22), 1, 0.03f);
            yield return ("GAUGE_GLOW", b, 0.38f);
        }
        // HEART_ON / HEART_OFF: a round pop up and a sigh down
        {
            var b = Buf(0.16f);
            // u * 1.2 capped at 1 closes the pop after five sixths of the sweep, at 0.1 s, while
            // the bell rings on.
            Sweep(b, 0, 0.12f, 520, 1040, 1, u => MathF.Sin(MathF.PI * MathF.Min(1, u * 1.2f)), 0.25f);
            Bell(b, 0.06f, Note(17), 0.35f, 0.06f);
            yield return ("HEART_ON", b, 0.6f);
            var c = Buf(0.26f);
            Sweep(c, 0, 0.24f, 700, 300, 1, u => MathF.Sin(MathF.PI * MathF.Pow(u, 0.6f)), 0.2f);
            Dsp.LowPass(c, R, 2500);
            yield return ("HEART_OFF", c, 0.55f);
        }
        // MAP_CLEAR / MAP_ALL_CLEAR: a chime, and a fuller fanfare
        {
            var b = Buf(0.36f);
            Bell(b, 0, Note(10), 0.7f, 0.1f);
            Bell(b, 0.07f, Note(14), 0.8f, 0.1f);
            Bell(b, 0.14f, Note(17), 1, 0.18f);
            yield return ("MAP_CLEAR", b, 0.74f);
            var c = Buf(0.39f);
            // LEVEL_UP's four notes with E6 on top. At 50 ms apart the fifth starts at 0.2 s,
            // which leaves it 0.19 s of the buffer.
            int[] n = [3, 7, 10, 15, 19];
            for (int j = 0; j < 5; j++)
            {
                Pluck(c, j * 0.05f, Note(n[j]), j == 4 ? 1 : 0.6f, j == 4 ? 0.22f : 0.07f, 1.5f);
                Bell(c, j * 0.05f, Note(n[j] + 12), 0.2f, 0.08f);
            }
            yield return ("MAP_ALL_CLEAR", c, 0.8f);
        }
        // MISSION_*: the banner slides in, rows tick off, the arrow nudges, rewards land
        {
            var b = Buf(0.22f);
            Sweep(b, 0, 0.2f, 500, 1000, 0.8f, u => MathF.Sin(MathF.PI * MathF.Pow(u, 0.6f)), 0.1f);
            Bell(b, 0.12f, Note(19), 0.45f, 0.07f);
            yield return ("MISSION_CLEARD_IN", b, 0.6f);
            var c = Buf(0.2f);
            Bell(c, 0, Note(14), 0.8f, 0.06f);
            Bell(c, 0.05f, Note(19), 1, 0.1f);
            yield return ("MISSION_CONTENTS_CLEAR", c, 0.68f);
            var d = Buf(0.39f);
            int[] n = [10, 14, 17, 22];
            for (int j = 0; j < 4; j++) Bell(d, j * 0.06f, Note(n[j]), j == 3 ? 1 : 0.7f, j == 3 ? 0.18f : 0.08f);
            // Joins the fourth bell at 3 * 0.06 s, an octave below it.
            Pluck(d, 0.18f, Note(10), 0.4f, 0.2f, 1.3f);
            yield return ("MISSION_ALL_CLEAR", d, 0.76f);
            var e = Buf(0.08f);
            Sweep(e, 0, 0.07f, 1100, 1500, 1, u => MathF.Exp(-u * 5));
            yield return ("MISSION_ARROW", e, 0.45f);
            var f = Buf(0.3f);
            Pluck(f, 0, Note(15), 0.8f, 0.1f, 1.4f);
            Bell(f, 0.06f, Note(22), 0.7f, 0.14f);
            Dsp.Add(f, NoiseBurst(0.3f, 8, 0.03f, 9000, 3500), 0.15f);
            yield return ("MISSION_REWARD_GET", f, 0.7f);
            var g = Buf(0.18f);
            Pluck(g, 0, Note(10), 1, 0.08f, 1.2f);
            Bell(g, 0.04f, Note(22), 0.3f, 0.05f);
            yield return ("MISSION_REWARD_GOT", g, 0.6f);
        }
        // LOGBO_*: the day number, the bar filling, a milestone, the reward, the rescue
        {
            var b = Buf(0.12f);
            Bell(b, 0, Note(17), 1, 0.05f);
            yield return ("LOGBO_NUMBER", b, 0.55f);
            var c = Buf(0.34f);
            // The second factor ripples the level between 0.6 and 1 of the arch, about six times
            // over the sweep.
            Sweep(c, 0, 0.32f, 440, 990, 0.8f, u => MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f)) * (0.8f + 0.2f * MathF.Sin(u * 40)), 0.1f);
            yield return ("LOGBO_BAR", c, 0.45f);
            var d = Buf(0.36f);
            Bell(d, 0, Note(15), 0.8f, 0.1f);
            Bell(d, 0.08f, Note(19), 0.9f, 0.1f);
            Bell(d, 0.16f, Note(22), 1, 0.18f);
            yield return ("LOGBO_ACHIEVE", d, 0.74f);
            var e = Buf(0.39f);
            int[] n = [8, 12, 15, 20];
            for (int j = 0; j < 4; j++) Pluck(e, j * 0.06f, Note(n[j]), j == 3 ? 1 : 0.65f, j == 3 ? 0.22f : 0.08f, 1.5f);
            // Enters with the last pluck, an octave above it (20 + 12 = 32).
            Bell(e, 0.18f, Note(32), 0.3f, 0.15f);
            yield return ("LOGBO_REWARD", e, 0.78f);
            var f = Buf(0.39f);
            Sweep(f, 0, 0.36f, 300, 1200, 0.7f, u => MathF.Sin(MathF.PI * u), 0.2f);
            Bell(f, 0.2f, Note(15), 0.6f, 0.15f);
            Dsp.Add(f, NoiseBurst(0.39f, 9, 0.12f, 7000, 2500), 0.12f);
            yield return ("LOGBO_RESTORE", f, 0.7f);
        }
    }
}
