/*
 * Types a message out on a text widget at a fixed pace. SetBaseText supplies the text and Play
 * starts it from the beginning, after waiting for a LanguageReplace on the same object if there is
 * one. Each fixed update then adds to a frame counter, turns full intervals into steps through
 * NextStep and writes the prefix built by Shown. Stop pauses or completes the text, and Restart
 * resumes from the position kept in textItr.
 */
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// Reveals a text step by step on its text widget. A colour or size tag counts as one step, and
/// the shown prefix always has the closing tags of the tags it opened.
/// </summary>
public class MessagePlayer : Component
{
    public const string CODE_COLOR_S = "<color=";
    public const string CODE_COLOR_E = "</color>";
    public const string CODE_SIZE_S = "<size=";
    public const string CODE_SIZE_E = "</size>";

    public Text? msgText;
    /// <summary>
    /// A step is due each time the counter reaches this value. At speed 5 that is every second
    /// fixed update; at speed 6 it is three steps in five updates.
    /// </summary>
    public int intervalFrame = 10;
    public int frameSpeed = 5;
    public int frameSppedEN = 6;
    public bool playOnStart = true;
    public string textBase = "";
    public int textItr;
    public int frame;
    bool playFlag;
    Routine? waiting;

    /// <summary>
    /// Still false while Play waits for the LanguageReplace; it turns true in SetupPlaying.
    /// </summary>
    public bool IsPlaying => playFlag;

    protected override void OnCreate() => msgText ??= GetComponent<Text>();

    protected override void OnStart()
    {
        if (playOnStart) Play();
    }

    public void SetBaseText(string text, float pos_y)
    {
        textBase = text.Replace("<nl>", "\n");
        if (Object.RectTransform is { } rt) rt.AnchoredPosition = rt.AnchoredPosition with { Y = pos_y };
        else Transform.LocalPosition = Transform.LocalPosition with { Y = pos_y };
    }

    public void Play()
    {
        // Drops a wait left by an earlier Play, so that only one of them reaches SetupPlaying.
        if (waiting != null) Runtime.Current.Routines.Stop(waiting);
        waiting = null;
        var replace = GetComponent<LanguageReplace>();
        if (replace == null)
        {
            SetupPlaying();
            return;
        }
        waiting = StartRoutine(WaitReplace(replace));
    }

    /// <summary>
    /// The wait matters when textBase is empty, because SetupPlaying then takes its text from the
    /// widget, which must hold the replaced wording by then.
    /// </summary>
    IEnumerator<object?> WaitReplace(LanguageReplace replace)
    {
        while (!replace.replaced) yield return null;
        waiting = null;
        SetupPlaying();
    }

    void SetupPlaying()
    {
        if (msgText == null) return;
        // The copy is kept, so a later Play repeats this text unless SetBaseText changes it.
        if (string.IsNullOrEmpty(textBase)) textBase = msgText.Content;
        msgText.Content = "";
        textItr = 0;
        frame = 0;
        playFlag = true;
    }

    public void Stop(bool force_finish)
    {
        playFlag = false;
        if (!force_finish) return;
        // With the position at the end, a later Restart finds nothing left to play.
        textItr = textBase.Length;
        if (msgText != null) msgText.Content = textBase;
    }

    public void Restart()
    {
        if (string.IsNullOrEmpty(textBase)) return;
        if (textItr < textBase.Length) playFlag = true;
    }

    protected override void OnFixedUpdate()
    {
        if (!playFlag || msgText == null) return;
        int speed = LanguageText.IsSystemJapanese ? frameSpeed : frameSppedEN;
        // Speeds below 2, zero and negative ones included, count as 1, so the text still moves on.
        if (speed < 2) speed = 1;
        frame += speed;
        if (frame < intervalFrame) return;
        while (frame >= intervalFrame)
        {
            // The remainder is carried over, which keeps the average pace when the speed does not
            // divide the interval.
            frame -= intervalFrame;
            textItr = NextStep(textBase, textItr);
            if (textItr >= textBase.Length) break;
        }
        msgText.Content = Shown(textBase, textItr);
        if (textItr >= textBase.Length) playFlag = false;
    }

    /// <summary>The position after one step from <paramref name="i"/>: one character, or a whole tag.</summary>
    public static int NextStep(string text, int i)
    {
        if (i >= text.Length) return text.Length;
        // Only colour and size tags are jumped over; any other '<' is revealed as a plain
        // character. In "<color=red>Hi" the step from 0 lands on 11, and the next one shows the H.
        if (text[i] == '<' && (At(text, i, CODE_COLOR_S) || At(text, i, CODE_COLOR_E) || At(text, i, CODE_SIZE_S) || At(text, i, CODE_SIZE_E)))
        {
            int end = text.IndexOf('>', i);
            if (end < 0)
            {
                if (Runtime.HasCurrent && Runtime.Current.App.IsDevelopmentBuild) Debug.LogWarning("No rich code termination. text=" + text);
                return text.Length;
            }
            i = end;
        }
        return Math.Min(i + 1, text.Length);
    }

    static bool At(string text, int i, string code) => string.CompareOrdinal(text, i, code, 0, code.Length) == 0;

    /// <summary>The first <paramref name="count"/> characters with the closing tags they lack.</summary>
    public static string Shown(string text, int count)
    {
        // For "<color=red>Hi</color>" and a count of 12 the prefix is "<color=red>H", which lacks
        // one closing tag and comes back as "<color=red>H</color>".
        var prefix = text[..Math.Min(count, text.Length)];
        int missingSize = Count(prefix, CODE_SIZE_S) - Count(prefix, CODE_SIZE_E);
        int missingColor = Count(prefix, CODE_COLOR_S) - Count(prefix, CODE_COLOR_E);
        var sb = new System.Text.StringBuilder(prefix);
        // Sizes are closed before colours, which nests correctly for a size opened inside a
        // colour. A zero or negative difference adds nothing.
        for (int k = 0; k < missingSize; k++) sb.Append(CODE_SIZE_E);
        for (int k = 0; k < missingColor; k++) sb.Append(CODE_COLOR_E);
        return sb.ToString();
    }

    static int Count(string s, string code)
    {
        int n = 0;
        for (int i = s.IndexOf(code, StringComparison.Ordinal); i >= 0; i = s.IndexOf(code, i + code.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
