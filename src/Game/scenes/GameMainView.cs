using System.Globalization;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The dressing of the puzzle screen that no rule reads: the mode and best-score labels, the
/// light fever look (dark surround, glowing gauge); the lamps and trails are the fever effect's.
/// </summary>
public class GameMainView : SceneSingleton<GameMainView>
{
    public Text? modeLabel;
    public Text? bestLabel;
    public Text? scoreLabel;
    /// <summary>Light panels that turn into dark glass during a fever.</summary>
    public Image[] panels = Array.Empty<Image>();
    Color[] panelColors = Array.Empty<Color>();
    Color scoreColor, scoreOutline, bestColor;
    // The resting colours come from the theme at every frame, so a theme changed in mid-game is not undone.
    DesignThemeColor?[] panelThemes = Array.Empty<DesignThemeColor?>();
    DesignThemeColor? scoreTheme, bestTheme;
    public Image? feverBackground;
    public Image? vignette;
    public Image? gaugeGlow;
    public Text? feverLabel;
    public Image[] laneFlashes = Array.Empty<Image>();
    /// <summary>Seconds the fever look takes to come and go.</summary>
    public float feverFadeSec = 0.4f;
    /// <summary>Colour the surround darkens towards.</summary>
    public Color surroundColor = Color.FromHex(0x14102A);

    /// <summary>The best shown: the stored one, and the game's score once it passes it.</summary>
    public long bestScore;
    /// <summary>0 normal look .. 1 full fever look.</summary>
    public float feverLook;
    long shownBest = -1;
    long lastScore;
    GameMode mode;

    PazzleScore? score;
    PazzleFever? fever;
    PazzleFeverScore? pool;

    protected override void OnStart()
    {
        score = Scenes.FindFirst<PazzleScore>();
        fever = Scenes.FindFirst<PazzleFever>();
        pool = Scenes.FindFirst<PazzleFeverScore>();
        mode = GameModeController.Instance?.CurrentGameMode ?? GameMode.Normal;
        modeLabel.SetText(LanguageText.Get(mode == GameMode.Ranking ? "GAME_MODE_RANKING" : "GAME_MODE_NORMAL"));
        if (vignette != null) vignette.Color = surroundColor.WithAlpha(0f);
        panelColors = panels.Select(p => p.Color).ToArray();
        panelThemes = panels.Select(p => p.GetComponent<DesignThemeColor>()).ToArray();
        if (scoreLabel != null) { scoreColor = scoreLabel.Color; scoreOutline = scoreLabel.OutlineColor; scoreTheme = scoreLabel.GetComponent<DesignThemeColor>(); }
        if (bestLabel != null) { bestColor = bestLabel.Color; bestTheme = bestLabel.GetComponent<DesignThemeColor>(); }
        bestScore = StoredBest(mode);
        ApplyFever(0f, 0f);
    }

    /// <summary>The stored best of the mode: the one normal-mode best of all stages, or the ranking best.</summary>
    public static long StoredBest(GameMode mode)
    {
        if (mode == GameMode.Ranking) return RankingDataManager.Instance?.GetHiScore() ?? 0;
        return StageDataManager.Instance?.GetCurrentStage()?.GetHiScore() ?? 0;
    }

    protected override void OnLateUpdate()
    {
        if (score != null && score.IsAlive)
        {
            // A new game after a result starts from the best that result may have stored.
            if (score.ScoreDisp < lastScore) bestScore = StoredBest(mode);
            lastScore = score.ScoreDisp;
            bestScore = Math.Max(bestScore, score.ScoreDisp);
            if (bestScore != shownBest)
            {
                shownBest = bestScore;
                bestLabel.SetText(LanguageText.Get("GAME_BEST") + "  " + PazzleScore.GetScoreString(bestScore));
            }
        }
        PrefetchFeverLook();
        bool on = fever != null && fever.IsAlive && fever.IsFever;
        float step = feverFadeSec > 0 ? Time.DeltaTime / feverFadeSec : 1f;
        feverLook = Math.Clamp(feverLook + (on ? step : -step), 0f, 1f);
        ApplyFever(feverLook, Time.TimeSinceSceneLoad);
        if (feverLabel != null) feverLabel.Enabled = !(pool != null && pool.IsBusy);
    }

    bool feverNear;

    /// <summary>The fever's pictures are read on a worker once its gauge is half full, so its first frame finds them ready.</summary>
    void PrefetchFeverLook()
    {
        if (feverNear || fever == null || !fever.IsAlive) return;
        if (!fever.IsFever && fever.CurrentPoint * 2 < fever.RequiredPoint) return;
        feverNear = true;
        feverBackground?.Sprite?.Texture.Prefetch();
        vignette?.Sprite?.Texture.Prefetch();
    }

    void ApplyFever(float k, float t)
    {
        if (feverBackground != null) feverBackground.Color = feverBackground.Color.WithAlpha(k);
        if (vignette != null) vignette.Color = vignette.Color.WithAlpha(0.85f * k);
        float pulse = 0.55f + 0.45f * MathF.Sin(t * MathF.PI * 2f * 1.5f);
        var glass = new Color(0.16f, 0.12f, 0.3f, 0.55f);
        for (int i = 0; i < panels.Length && i < panelColors.Length; i++)
            panels[i].Color = Color.Lerp(Resting(panelColors[i], i < panelThemes.Length ? panelThemes[i] : null), glass, k);
        if (scoreLabel != null)
        {
            scoreLabel.Color = Color.Lerp(Resting(scoreColor, scoreTheme), Color.White, k);
            scoreLabel.OutlineColor = Color.Lerp(scoreOutline, Color.FromHex(0xFF3DCB), k);
        }
        if (bestLabel != null) bestLabel.Color = Color.Lerp(Resting(bestColor, bestTheme), new Color(1, 1, 1, 0.8f), k);
        if (gaugeGlow != null) gaugeGlow.Color = gaugeGlow.Color.WithAlpha(k * (0.5f + 0.4f * pulse));
    }

    /// <summary>The theme's colour for the current theme with the alpha the screen was built with.</summary>
    static Color Resting(Color built, DesignThemeColor? theme) =>
        theme != null && theme.IsAlive ? theme.CurrentColor.WithAlpha(built.A) : built;

    public static string Format(long v) => v.ToString(CultureInfo.InvariantCulture);
}
