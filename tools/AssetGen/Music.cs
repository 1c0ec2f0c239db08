/*
 * Synthesises three looping tracks from formulas, with no recorded sounds. All renders them one
 * after another; each track method makes a Song, walks its chords bar by bar and lets the note
 * methods add to the Bass, Pad, Lead, Keys and Drums buffers. Every note goes through Song.Voice,
 * which turns beats into samples and wraps round the end of the loop. Mix runs last, because it
 * filters the pad and adds echo to the finished buffers before summing them. Notes are MIDI
 * numbers and positions are beats counted from the start of the song.
 */
namespace AssetGen;

/// <summary>Music loops rendered into a circular buffer, so every tail wraps to the start.</summary>
public static class Music
{
    const int R = Audio.BgmRate;

    static readonly Dictionary<string, int> Names = new()
    {
        ["C"] = 0, ["C#"] = 1, ["Db"] = 1, ["D"] = 2, ["D#"] = 3, ["Eb"] = 3, ["E"] = 4, ["F"] = 5, ["F#"] = 6, ["Gb"] = 6,
        ["G"] = 7, ["G#"] = 8, ["Ab"] = 8, ["A"] = 9, ["A#"] = 10, ["Bb"] = 10, ["B"] = 11,
    };

    /// <summary>MIDI number of a name like "C#5".</summary>
    static int Midi(string n) => 12 * (n[^1] - '0' + 1) + Names[n[..^1]];
    /// <summary>
    /// Equal temperament around A4, which is MIDI 69 and 440 Hz; 12 steps up doubles the result, so
    /// 81 gives 880.
    /// </summary>
    static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    static readonly Dictionary<string, int[]> ChordShapes = new()
    {
        [""] = [0, 4, 7], ["m"] = [0, 3, 7], ["7"] = [0, 4, 7, 10],
    };

    /// <summary>
    /// Splits off one letter, or two with a sharp or flat, and looks the rest up as the chord kind:
    /// "Bb" gives root 10 and [0, 4, 7], "Am" gives root 9 and [0, 3, 7]. An unknown name or kind
    /// throws.
    /// </summary>
    static (int root, int[] tones) Chord(string c)
    {
        int len = c.Length > 1 && (c[1] == '#' || c[1] == 'b') ? 2 : 1;
        int root = Names[c[..len]];
        return (root, ChordShapes[c[len..]]);
    }

    /// <summary>
    /// One buffer per instrument group, so that Mix can treat and weigh each of them on its own.
    /// </summary>
    sealed class Song(float bpm, int bars)
    {
        public readonly float Bpm = bpm;
        public readonly int Bars = bars;
        /// <summary>
        /// Four beats to a bar: 16 bars at 100 bpm are 64 beats of 0.6 s, or 38.4 s of samples.
        /// </summary>
        public readonly int Length = (int)Math.Round(bars * 4 * 60.0 / bpm * R);
        public float Beat => 60f / Bpm;
        /// <summary>
        /// The five buffers repeat the formula of Length because a field initialiser cannot read
        /// another instance field. They must stay equal to it, since Voice wraps its index by
        /// Length.
        /// </summary>
        public readonly float[] Bass = new float[(int)Math.Round(bars * 4 * 60.0 / bpm * R)];
        public readonly float[] Pad = new float[(int)Math.Round(bars * 4 * 60.0 / bpm * R)];
        public readonly float[] Lead = new float[(int)Math.Round(bars * 4 * 60.0 / bpm * R)];
        public readonly float[] Keys = new float[(int)Math.Round(bars * 4 * 60.0 / bpm * R)];
        public readonly float[] Drums = new float[(int)Math.Round(bars * 4 * 60.0 / bpm * R)];

        /// <summary>Adds a voice at a beat position; samples past the end wrap to the start.</summary>
        public void Voice(float[] dst, float beat, float secs, Func<float, float> f)
        {
            int s0 = (int)Math.Round(beat * Beat * R), n = (int)(secs * R);
            // The fade lasts 1/200 s, or the whole voice if that is shorter.
            int fade = Math.Min(n, R / 200); // end every voice on zero, no click
            for (int i = 0; i < n; i++)
                dst[(s0 + i) % Length] += f(i / (float)R) * (i < n - fade ? 1 : (n - i) / (float)fade);
        }
    }

    /// <summary>
    /// Linear rise over a seconds, then a decay that falls to about 37% every d seconds. It never
    /// quite reaches zero, so the fade in Voice has to finish the note.
    /// </summary>
    static float Env(float t, float a, float d) => t < a ? t / a : MathF.Exp(-(t - a) / d);
    /// <summary>Attack, hold until the note ends, then a release.</summary>
    static float Gate(float t, float a, float len, float rel) =>
        (t < a ? t / a : 1) * (t < len ? 1 : MathF.Max(0, 1 - (t - len) / rel));

    /// <summary>
    /// Sounds for 90% of its beats, which sets repeated notes apart. The voice lasts len plus the
    /// same 0.08 s that Gate gets as release; a shorter voice would cut the release off.
    /// </summary>
    static void BassNote(Song s, float beat, float beats, int midi, float amp = 1)
    {
        float f = Hz(midi), len = beats * s.Beat * 0.9f;
        s.Voice(s.Bass, beat, len + 0.08f, t =>
            amp * Gate(t, 0.006f, len, 0.08f) * (0.75f + 0.25f * MathF.Exp(-t / 0.15f)) *
            (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * 2 * f * t) * MathF.Exp(-t / 0.2f) + 0.12f * MathF.Sin(MathF.Tau * 3 * f * t)));
    }

    /// <summary>
    /// Triangle wave whose phase is counted in whole cycles, not radians: 0 gives 1, 0.25 gives 0
    /// and 0.5 gives -1.
    /// </summary>
    static float Tri(float ph) { ph -= MathF.Floor(ph); return 4 * MathF.Abs(ph - 0.5f) - 1; }

    /// <summary>
    /// Plays each tone twice, 0.4% flat and 0.4% sharp, so the pair beats slowly and sounds wider;
    /// the factor 0.5 makes up for the doubling. The slow attack of 0.35 s softens the chord
    /// changes.
    /// </summary>
    static void PadChord(Song s, float beat, float beats, int[] midis, float amp = 1)
    {
        float len = beats * s.Beat;
        foreach (var m in midis)
            foreach (var det in new[] { -0.004f, 0.004f })
            {
                float f = Hz(m) * (1 + det);
                s.Voice(s.Pad, beat, len + 0.5f, t => amp * 0.5f * Gate(t, 0.35f, len, 0.5f) * (Tri(f * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * f * t)));
            }
    }

    static void LeadNote(Song s, float beat, float beats, int midi, float amp = 1)
    {
        float f = Hz(midi), len = beats * s.Beat * 0.92f;
        s.Voice(s.Lead, beat, len + 0.2f, t =>
        {
            // Vibrato at 5.5 Hz stays out of the first 0.15 s and is full at 0.4 s, so short notes
            // sound straight.
            float vib = 1 + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1, MathF.Max(0, (t - 0.15f) * 4));
            float e = Gate(t, 0.015f, len, 0.2f) * (0.7f + 0.3f * MathF.Exp(-t / 0.12f));
            return amp * e * (MathF.Sin(MathF.Tau * f * vib * t) + 0.25f * Tri(2 * f * vib * t) * MathF.Exp(-t / 0.3f) + 0.1f * MathF.Sin(MathF.Tau * 3 * f * t));
        });
    }

    /// <summary>
    /// The partial at four times the pitch dies away fastest and gives the strike, while the base
    /// tone rings on. Five decay times are enough, as the level is then below 1%.
    /// </summary>
    static void KeyNote(Song s, float beat, int midi, float amp = 1, float decay = 0.25f)
    {
        float f = Hz(midi);
        s.Voice(s.Keys, beat, decay * 5, t =>
            amp * (MathF.Sin(MathF.Tau * f * t) * Env(t, 0.002f, decay) + 0.3f * MathF.Sin(MathF.Tau * 4 * f * t) * Env(t, 0.001f, decay * 0.15f)
            + 0.2f * MathF.Sin(MathF.Tau * 2 * f * t) * Env(t, 0.002f, decay * 0.4f)));
    }

    /// <summary>
    /// One second of noise, made once and shared by the drums, which look it up by time instead of
    /// drawing new numbers per hit.
    /// </summary>
    static readonly float[] NoiseTable = MakeNoise();
    static float[] MakeNoise()
    {
        var n = new Noise(99); var a = new float[R];
        for (int i = 0; i < a.Length; i++) a[i] = n.Next();
        return a;
    }
    /// <summary>
    /// The seed only shifts the starting point in the table, so a drum gets the same noise on every
    /// hit.
    /// </summary>
    static float Nz(float t, int seed) => NoiseTable[((int)(t * R) + seed * 7919) % NoiseTable.Length];

    /// <summary>
    /// The sine's argument is the sum over time of a falling pitch, 45 + 70 * exp(-t / 0.04) Hz, so
    /// the drum drops from 115 Hz towards 45.
    /// </summary>
    static void Kick(Song s, float beat, float amp = 1) =>
        s.Voice(s.Drums, beat, 0.3f, t => amp * MathF.Sin(MathF.Tau * (45 * t + 70 * 0.04f * (1 - MathF.Exp(-t / 0.04f)))) * Env(t, 0.002f, 0.12f));

    static void Snare(Song s, float beat, float amp = 1) =>
        s.Voice(s.Drums, beat, 0.25f, t => amp * (0.6f * Nz(t, 1) * Env(t, 0.001f, 0.06f) + 0.4f * MathF.Sin(MathF.Tau * 190 * t) * Env(t, 0.001f, 0.05f)));

    static void Hat(Song s, float beat, float amp = 1, float decay = 0.02f)
    {
        // difference of neighbouring noise samples: a cheap high pass
        s.Voice(s.Drums, beat, decay * 6, t => amp * 0.5f * (Nz(t, 3) - Nz(t + 1f / R, 3)) * Env(t, 0.001f, decay));
    }

    /// <summary>
    /// The half sine swells and is back at zero after 0.06 s, which gives a soft shake instead of a
    /// hit.
    /// </summary>
    static void Shaker(Song s, float beat, float amp = 1) =>
        s.Voice(s.Drums, beat, 0.12f, t => amp * 0.35f * (Nz(t, 5) - Nz(t + 1f / R, 5)) * MathF.Sin(MathF.PI * MathF.Min(1, t / 0.06f)) * Env(t, 0.02f, 0.03f));

    /// <summary>
    /// Reads "name:beats" tokens split by spaces. "R" is a rest that only moves time on, and "|" is
    /// skipped, so bar lines are for the reader and are not checked.
    /// </summary>
    static void Melody(Song s, string notes, int transpose = 0, float amp = 1)
    {
        float beat = 0;
        foreach (var tok in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == "|") continue;
            var p = tok.Split(':');
            // The invariant culture keeps "1.5" readable on machines that write decimals with a
            // comma.
            float d = float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
            if (p[0] != "R") LeadNote(s, beat, d, Midi(p[0]) + transpose, amp);
            beat += d;
        }
    }

    static float[] Mix(Song s, float bass, float pad, float lead, float keys, float drums, float echo = 0.3f)
    {
        // Filters the pad buffer in place, so Mix should run once per song, after its last note.
        Dsp.LowPass(s.Pad, R, 1800, loop: true);
        var o = new float[s.Length];
        Dsp.Add(o, s.Bass, bass);
        Dsp.Add(o, s.Pad, pad);
        // The echo delay is three quarters of a beat, 0.45 s at 100 bpm, so repeats stay in rhythm
        // at any tempo.
        Dsp.Add(o, Dsp.Echo(s.Lead, (int)(s.Beat * 0.75f * R), echo * 0.8f, 4), lead);
        Dsp.Add(o, Dsp.Echo(s.Keys, (int)(s.Beat * 0.75f * R), echo, 4), keys);
        Dsp.Add(o, s.Drums, drums);
        return o;
    }

    static float[] MainTheme()
    {
        var s = new Song(100, 16);
        string[] chords = ["C", "G", "Am", "F", "C", "G", "F", "G", "Am", "Em", "F", "C", "Dm", "G", "C", "G"];
        for (int b = 0; b < 16; b++)
        {
            var (root, tones) = Chord(chords[b]);
            float at = b * 4;
            int bass = 36 + root;
            BassNote(s, at, 1.5f, bass); BassNote(s, at + 1.5f, 0.5f, bass); BassNote(s, at + 2, 1, bass + 7); BassNote(s, at + 3, 1, bass + 12, 0.8f);
            // The remainder folds the chord into the octave from 60: G major becomes 67, 71, 62
            // instead of climbing to 74, so chords stay close together.
            PadChord(s, at, 4, tones.Select(t => 60 + (root + t) % 12).ToArray());
            // soft broken chord on the off beats
            for (int k = 0; k < 4; k++) KeyNote(s, at + k + 0.5f, 72 + (root + tones[(k + 1) % tones.Length]) % 12, 0.5f, 0.18f);
            Kick(s, at, 0.9f); Kick(s, at + 2, 0.7f);
            Snare(s, at + 1, 0.25f); Snare(s, at + 3, 0.25f);
            for (int k = 0; k < 8; k++) Shaker(s, at + k * 0.5f, k % 2 == 1 ? 1 : 0.6f);
        }
        Melody(s, "E5:1 G5:1 C6:1.5 B5:0.5 | D6:1 B5:1 G5:2 | A5:1 C6:1 E6:1 D6:1 | C6:1.5 A5:0.5 F5:2 | " +
                  "E5:0.5 G5:0.5 C6:1 E6:1 D6:1 | D6:1.5 B5:0.5 G5:1 B5:1 | A5:1 C6:1 F6:1 E6:1 | D6:3 R:1 | " +
                  "C6:1 B5:0.5 A5:0.5 E5:2 | G5:1 B5:1 E6:2 | F6:1 E6:1 C6:1 A5:1 | G5:3 R:1 | " +
                  "F5:1 A5:1 D6:1 C6:1 | B5:1 D6:1 G6:2 | E6:1 D6:0.5 C6:0.5 G5:1 E5:1 | D5:1 G5:1 B5:1 D6:1".Replace("| ", ""), -12);
        return Mix(s, 0.55f, 0.16f, 0.42f, 0.16f, 0.5f);
    }

    static float[] Map()
    {
        var s = new Song(90, 16);
        string[] chords = ["F", "C", "Dm", "Bb", "F", "C", "Bb", "C", "Dm", "Am", "Bb", "F", "Gm", "C", "F", "C"];
        for (int b = 0; b < 16; b++)
        {
            var (root, tones) = Chord(chords[b]);
            float at = b * 4;
            // Roots above G drop an octave to keep the bass low: Bb becomes 34 instead of 46.
            int bass = 36 + root; if (root > 7) bass -= 12;
            BassNote(s, at, 2, bass, 0.9f); BassNote(s, at + 2, 1.5f, bass + 7, 0.7f); BassNote(s, at + 3.5f, 0.5f, bass + 12, 0.5f);
            PadChord(s, at, 4, tones.Select(t => 60 + (root + t) % 12).ToArray(), 0.8f);
            int[] arp = [0, 1, 2, 1, 0, 2, 1, 2];
            for (int k = 0; k < 8; k++) KeyNote(s, at + k * 0.5f, 72 + (root + tones[arp[k]]) % 12, k % 2 == 0 ? 0.45f : 0.3f, 0.2f);
            Shaker(s, at + 1, 0.7f); Shaker(s, at + 3, 0.7f); Shaker(s, at + 2.5f, 0.4f); Shaker(s, at + 0.5f, 0.4f);
            Kick(s, at, 0.5f);
        }
        Melody(s, "A4:1 C5:1 F5:2 E5:1 D5:0.5 C5:0.5 G4:2 F4:1 A4:1 D5:1 C5:1 D5:2 R:2 " +
                  "A4:0.5 Bb4:0.5 C5:1 F5:1 A5:1 G5:1.5 F5:0.5 E5:2 D5:1 F5:1 Bb5:1 A5:1 G5:3 R:1 " +
                  "F5:1 E5:0.5 D5:0.5 A4:2 C5:1 E5:1 A5:2 Bb5:1 A5:1 F5:1 D5:1 C5:3 R:1 " +
                  "Bb4:1 D5:1 G5:1 F5:1 E5:1 G5:1 C6:2 A5:1 G5:0.5 F5:0.5 C5:1 A4:1 G4:1 Bb4:1 C5:1 E5:1");
        return Mix(s, 0.5f, 0.14f, 0.34f, 0.2f, 0.4f, 0.35f);
    }

    static float[] Fever()
    {
        var s = new Song(140, 16);
        string[] chords = ["Am", "F", "C", "G", "Am", "F", "C", "E", "Am", "F", "C", "G", "F", "G", "Am", "E"];
        for (int b = 0; b < 16; b++)
        {
            var (root, tones) = Chord(chords[b]);
            float at = b * 4;
            // Adding 3 makes the octave start at A instead of C: A gives 33, F gives 41. The pad
            // and keys below do the same from 57 and 69.
            int bass = 33 + (root + 3) % 12;
            for (int k = 0; k < 8; k++) BassNote(s, at + k * 0.5f, 0.45f, bass + (k % 4 == 3 ? 12 : 0), k % 2 == 0 ? 1 : 0.75f);
            PadChord(s, at, 4, tones.Select(t => 57 + (root + t + 3) % 12).ToArray(), 0.7f);
            // The first eight bars play only the even sixteenths; from bar 8, counted from zero,
            // all 16 sound and the track gets denser.
            for (int k = 0; k < 16; k++)
                if (b >= 8 || k % 2 == 0)
                    KeyNote(s, at + k * 0.25f, 69 + (root + 3 + tones[k % tones.Length] + (k / 8) * 0) % 12 + (k % 8 >= 6 ? 12 : 0), k % 4 == 0 ? 0.5f : 0.3f, 0.09f);
            for (int k = 0; k < 4; k++) Kick(s, at + k, 1);
            Snare(s, at + 1, 0.8f); Snare(s, at + 3, 0.8f);
            if (b % 4 == 3) { Snare(s, at + 3.5f, 0.5f); Snare(s, at + 3.75f, 0.6f); }
            for (int k = 0; k < 8; k++) Hat(s, at + k * 0.5f, k % 2 == 1 ? 1 : 0.45f, k % 2 == 1 ? 0.035f : 0.015f);
        }
        // The riff fills 32 beats, or 8 bars, so playing it twice covers the song. Its trailing
        // space matters: without it the last and first notes would join into one token when
        // repeated.
        const string riff = "E5:0.5 A5:0.5 C6:1 B5:0.5 A5:0.5 E5:1 F5:0.5 A5:0.5 C6:1 A5:1 F5:1 " +
                            "G5:0.5 C6:0.5 E6:1 D6:0.5 C6:0.5 G5:1 B5:1 D6:1 G5:2 " +
                            "A5:0.5 B5:0.5 C6:0.5 E6:0.5 D6:1 C6:1 A5:1 C6:1 F6:1 E6:1 " +
                            "E6:1 D6:0.5 C6:0.5 G5:1 E5:1 E5:1 G#5:1 B5:1 D6:1 ";
        Melody(s, riff + riff, -12);
        return Mix(s, 0.5f, 0.12f, 0.36f, 0.14f, 0.55f, 0.25f);
    }

    /// <summary>
    /// Each track is rendered only when the caller reaches it, and going through the sequence again
    /// renders it anew.
    /// </summary>
    public static IEnumerable<(string id, float[] data)> All()
    {
        yield return ("MAIN", MainTheme());
        yield return ("MAP", Map());
        yield return ("FEVER", Fever());
    }
}
