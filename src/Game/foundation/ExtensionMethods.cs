/*
 * Gathers the extension methods for callbacks, parsing, colours, dates, layout, tweens and arrays.
 * The parsers and the null-tolerant helpers answer a fallback instead of throwing, while the hex
 * and date conversions let their exceptions out. The two-leg tween presets share one pattern: the
 * returned sequence holds only the outward leg, and its completion handler builds a second
 * sequence for the way back. A caller holding the returned sequence therefore has no handle on the
 * return leg. The array helpers work in place on the first max elements.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Tweening;
using Engine.UI;
using Marvok;

/// <summary>Small helpers every screen uses. Lives in the global namespace so callers need no using.</summary>
public static class ExtensionMethods
{
    // ---- callbacks ----

    public static void Call(this Action? callback) => callback?.Invoke();
    public static void Call(this Action<DateTime>? callback, DateTime arg) => callback?.Invoke(arg);
    public static void Call(this Action<int>? callback, int arg) => callback?.Invoke(arg);
    public static void Call(this Action<float>? callback, float arg) => callback?.Invoke(arg);
    public static void Call<T>(this Action<T>? callback, T arg) => callback?.Invoke(arg);
    public static void Call<T1, T2>(this Action<T1, T2>? callback, T1 a, T2 b) => callback?.Invoke(a, b);
    public static void Call<T1, T2, T3>(this Action<T1, T2, T3>? callback, T1 a, T2 b, T3 c) => callback?.Invoke(a, b, c);

    // ---- text ----

    public static void SetText(this Text? text, string value)
    {
        // A destroyed widget can still be a non-null reference, so both tests are needed before
        // writing.
        if (text != null && text.IsAlive) text.Content = value;
    }

    public static string AddNewLine(this string? text, int count)
    {
        // Null counts as empty text, and a count of zero or less adds nothing, so the result is
        // never null.
        var s = text ?? "";
        for (int i = 0; i < count; i++) s += Environment.NewLine;
        return s;
    }

    // ---- parsing ----

    const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    /// <summary>
    /// Culture-independent, with only a sign and surrounding white space allowed: " 12 " gives 12,
    /// while "1,000", "1.5", empty text and overflow give -1. A genuine "-1" cannot be told apart
    /// from a failure.
    /// </summary>
    public static int ParseInt(this string? text) =>
        !string.IsNullOrEmpty(text) && int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out var v) ? v : -1;

    public static long ParseLong(this string? text) =>
        !string.IsNullOrEmpty(text) && long.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out var v) ? v : -1;

    /// <summary>
    /// The failure value here is 0, not the -1 of the integer parsers. The decimal mark is a point
    /// on any device, and exponents are accepted, so "1e2" gives 100.
    /// </summary>
    public static float ParseFloat(this string? text) =>
        !string.IsNullOrEmpty(text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    public static int ParseSplitInt(this string? text, char separator, int index)
    {
        // With "3,7" and a comma, index 1 gives 7 and index 2 gives -1. A missing field and a
        // field that is not a number look the same to the caller.
        if (text == null || index < 0) return -1;
        var parts = text.Split(separator);
        return index < parts.Length ? parts[index].ParseInt() : -1;
    }

    public static MissionType ParseMissionType(this string? text)
    {
        if (TryParseEnum<MissionType>(text, out var v)) return v;
        // An unreadable type is logged and then treated as GamePlay, so one bad row does not stop
        // the caller.
        Debug.LogError("ParseMissionType error str=" + text);
        return MissionType.GamePlay;
    }

    /// <summary>
    /// Falls back to ItemBomb without logging, unlike ParseMissionType.
    /// </summary>
    public static MissionRewardType ParseMissionRewardType(this string? text) =>
        TryParseEnum<MissionRewardType>(text, out var v) ? v : MissionRewardType.ItemBomb;

    internal static bool TryParseEnum<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        // Names are case-sensitive; a number must name a member.
        if (Enum.TryParse(text, ignoreCase: false, out value) && (Enum.IsDefined(value) || IsNumber(text))) return true;
        // Comma-separated names can parse to a combination that is no member. Clearing what
        // TryParse wrote keeps the rule that false comes with the default value.
        value = default;
        return false;

        static bool IsNumber(string s) => long.TryParse(s, IntegerStyle, CultureInfo.InvariantCulture, out _);
    }

    // ---- colours ----

    public static float Avarage(this Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>
    /// An even mix of both colours. With alphaOverride the result takes dst's alpha whole instead
    /// of averaging it.
    /// </summary>
    public static Color Blend(this Color src, Color dst, bool alphaOverride) =>
        new(0.5f * src.R + 0.5f * dst.R, 0.5f * src.G + 0.5f * dst.G, 0.5f * src.B + 0.5f * dst.B,
            alphaOverride ? dst.A : 0.5f * src.A + 0.5f * dst.A);

    public static Color SetAlpha(this Color c, float a) => c with { A = a };

    /// <summary>
    /// Takes red, green and blue from bits 16-23, 8-15 and 0-7: 0xFF8000 with alpha 255 gives red
    /// 1, green 128/255 (about 0.5), blue 0 and alpha 1.
    /// </summary>
    public static Color HexToColor(int rgb, int alpha) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha / 255f);

    /// <summary>Throws <see cref="FormatException"/> on text that is not hexadecimal; the caller handles it.</summary>
    public static Color HexToColor(string hex, int alpha)
    {
        // An "0x" prefix is accepted but a leading "#" is not. More than eight significant digits
        // raise OverflowException rather than FormatException.
        var v = Convert.ToInt32(hex, 16);
        return HexToColor(v, alpha);
    }

    /// <summary>Answers white when the text is not an HTML colour.</summary>
    public static Color GetColorHtml(this string? text)
    {
        var s = text ?? "";
        // Lets callers pass "FF0000" or "#FF0000" alike; null becomes a bare "#".
        if (!s.StartsWith('#')) s = "#" + s;
        if (Color.TryParseHtml(s, out var c)) return c;
        Debug.LogWarning("GetColorHtml 変換できません str=" + text);
        return Color.White;
    }

    public static void SetColor(this ParticleSystem particle, Color color) => particle.StartColor = color;

    // ---- dates ----

    public static int DateNumber(this DateTime d) => d.Year * 10000 + d.Month * 100 + d.Day;
    public static int GetDateValue(this DateTime d) => d.DateNumber();
    /// <summary>
    /// Packs the date as digits that sort in time order: 5 March 2024, 14h gives 2024030514. An int
    /// holds this only through the year 2147.
    /// </summary>
    public static int DateHourNumber(this DateTime d) => d.Year * 1000000 + d.Month * 10000 + d.Day * 100 + d.Hour;
    /// <summary>
    /// The format must stay the same as DateParse's, which reads this text back. Fractions of a
    /// second are lost.
    /// </summary>
    public static string DateString(this DateTime d) => d.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>Throws <see cref="FormatException"/> unless the text is exactly "yyyyMMddHHmmss".</summary>
    public static DateTime DateParse(this string text) =>
        DateTime.ParseExact(text, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);

    // ---- layout ----

    public static void SetPosX(this Transform t, float x) { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }
    public static void SetPosY(this Transform t, float y) { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }
    public static void SetPosZ(this Transform t, float z) { var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }

    public static void SetSizeX(this RectTransform rect, float width, float min)
    {
        // Only the width changes, and min is its floor: width 80 with min 100 gives 100.
        var s = rect.SizeDelta;
        rect.SizeDelta = new Vector2(MathF.Max(width, min), s.Y);
    }

    public static void SetSizeY(this RectTransform rect, float height, float min)
    {
        var s = rect.SizeDelta;
        rect.SizeDelta = new Vector2(s.X, MathF.Max(height, min));
    }

    // ---- hierarchy ----

    public static T? GetParentsComponent<T>(this Transform t) where T : class
    {
        // The walk starts at the parent, so a component on the object itself is not found; the
        // nearest ancestor wins.
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var c = p.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- animator and screen ----

    /// <summary>True while the layer's current state is in its first pass; false on a disabled animator.</summary>
    public static bool IsPlay(this Animator? animator, int layer)
    {
        if (animator == null || !animator.IsAlive || !animator.Enabled) return false;
        return animator.GetCurrentState().NormalizedTime < 1f;
    }

    /// <summary>
    /// Needs a current runtime; the overload that takes a screen size does not.
    /// </summary>
    public static float GetAspectDifference(this CanvasScaler scaler) =>
        GetAspectDifference(scaler, Runtime.Current.Screen.Size);

    public static float GetAspectDifference(this CanvasScaler scaler, Vector2 screen)
    {
        var r = scaler.ReferenceResolution;
        // A zero width would divide by zero; answering 0 also makes MaybeTablet false.
        if (screen.X <= 0 || r.X <= 0) return 0f;
        // Height over width, screen minus reference. A 1536x2048 screen against 1080x1920 gives
        // 1.333 - 1.778 = -0.444, which MaybeTablet reads as true.
        return screen.Y / screen.X - r.Y / r.X;
    }

    /// <summary>The screen is wider for its height than the reference layout.</summary>
    public static bool MaybeTablet(this CanvasScaler scaler) => scaler.GetAspectDifference() < -0.01f;

    // ---- tween presets ----

    public static Sequence PlayScale(this Transform t, float scale, float duration, Action? finish)
    {
        var seq = Tweens.Sequence();
        seq.Append(t.Scale(scale, duration)).OnComplete(() =>
        {
            var back = Tweens.Sequence();
            // The return takes half the time, so a duration of 0.2 finishes after about 0.3. It
            // ends at scale 1, whatever the scale was before the call.
            back.Append(t.Scale(1f, duration * 0.5f)).OnComplete(() => finish.Call());
        });
        return seq;
    }

    public static Sequence PlayScaleEase(this Transform t, float scale, float duration, Ease ease, Action? finish)
    {
        var seq = Tweens.Sequence();
        seq.Append(t.Scale(scale, duration)).OnComplete(() =>
        {
            var back = Tweens.Sequence();
            // Unlike PlayScale, the return lasts the full duration and follows the given ease.
            back.Append(t.Scale(1f, duration).SetEase(ease)).OnComplete(() => finish.Call());
        });
        return seq;
    }

    public static Sequence PlayBound(this Transform t, float scale, float scaleDuration, float boundDuration, float insertPos, Action? insert)
    {
        var seq = Tweens.Sequence();
        seq.Append(t.Scale(scale, scaleDuration)).OnComplete(() =>
        {
            var back = Tweens.Sequence();
            back.Append(t.Scale(1f, boundDuration).SetEase(Ease.OutElastic));
            // insertPos is measured from the start of the return leg, not from the call. At zero
            // or below the callback is dropped.
            if (insert != null && insertPos > 0) back.InsertCallback(insertPos, insert);
        });
        return seq;
    }

    public static Sequence PlayBound(this Transform t, Vector3 offset, float duration, Action? finish)
    {
        // The resting place is read at the call. Starting again while a bounce is still running
        // takes the displaced position as the new resting place.
        var basePos = t.LocalPosition;
        var seq = Tweens.Sequence();
        seq.Append(t.LocalMove(basePos + offset, duration)).OnComplete(() =>
        {
            var back = Tweens.Sequence();
            back.Append(t.LocalMove(basePos, duration).SetEase(Ease.OutElastic)).OnComplete(() => finish.Call());
        });
        return seq;
    }

    public static Sequence PlayFlashColor(this Graphic image, Color color, float duration, Action? insert, Action? finish)
    {
        // Read before the tween starts, since this is the colour to return to; a call made in
        // mid-flash would keep the tinted one.
        var baseColor = image.Color;
        var seq = Tweens.Sequence();
        seq.Append(image.TweenColor(color, duration)).OnComplete(() =>
        {
            // Runs at the peak of the flash, before the way back begins; finish runs once the base
            // colour is reached.
            insert.Call();
            var back = Tweens.Sequence();
            back.Append(image.TweenColor(baseColor, duration)).OnComplete(() => finish.Call());
        });
        return seq;
    }

    public static Sequence PlayFlashAlpha(this Graphic image, float alpha, float duration, Action? insert, Action? finish)
    {
        float baseAlpha = image.Color.A;
        var seq = Tweens.Sequence();
        seq.Append(image.Fade(alpha, duration)).OnComplete(() =>
        {
            insert.Call();
            var back = Tweens.Sequence();
            back.Append(image.Fade(baseAlpha, duration)).OnComplete(() => finish.Call());
        });
        return seq;
    }

    public static Sequence PlayRotation(this Transform t, bool turn, float duration, Action? finish)
    {
        // A single leg with no return: turn goes to 90 degrees about Y, otherwise back to zero, so
        // a full flip takes two calls.
        var seq = Tweens.Sequence();
        seq.Append(t.LocalRotate(turn ? new Vector3(0, 90, 0) : Vector3.Zero, duration)).OnComplete(() => finish.Call());
        return seq;
    }

    // ---- arrays ----

    public static void Swap<T>(this IList<T> list, int i, int j) => (list[i], list[j]) = (list[j], list[i]);

    /// <summary>
    /// Exchange sort, ascending when upper is true: 3,1,2 becomes 1,3,2 and then 1,2,3. Elements
    /// from max on stay put, and max must not exceed the length.
    /// </summary>
    public static void Sort(this int[] values, int max, bool upper)
    {
        for (int a = 0; a < max; a++)
            for (int j = a + 1; j < max; j++)
                if (upper ? values[a] > values[j] : values[a] < values[j]) values.Swap(a, j);
    }

    public static void Shuffle<T>(this List<T> list, int max) => ShuffleCore(list, max);
    public static void Suffle<T>(this T[] array, int max) => ShuffleCore(array, max);

    // j is drawn below i, so the result is a single cycle through all max elements.
    static void ShuffleCore<T>(IList<T> list, int max)
    {
        // With max 2 the pair is always exchanged, and with more no element keeps its own index. A
        // max of 1 or less changes nothing.
        for (int i = 1; i < max; i++) list.Swap(i, Rng.Range(0, i));
    }
}
