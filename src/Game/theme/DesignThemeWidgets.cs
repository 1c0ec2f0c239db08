/*
 * Components that keep colours, sprites and textures in step with the theme, the ranking mode, the
 * fever state and the device language. The theme followers subscribe to the DesignTheme holder
 * when created, repaint from its callback and unsubscribe when destroyed. Ranking mode and
 * language are only read at the moment of a repaint, so a change of either shows at the next one.
 * Fever is pushed in from outside through SetFever or UpdateResource. Sets are indexed by the
 * numeric theme value, normal at 0 and dark at 1.
 */
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>Colours an image or text on the object by theme, with optional ranking and fever sets.</summary>
public class DesignThemeColor : Component
{
    /// <summary>
    /// Entry 0 is the normal colour and entry 1 the dark one; the ranking and fever sets use the
    /// same order.
    /// </summary>
    public Color[] colors = Array.Empty<Color>();
    public Color[] rankingColors = Array.Empty<Color>();
    public Color[] feverColors = Array.Empty<Color>();
    /// <summary>Keep the widget's own alpha (faded pictures stay faded).</summary>
    public bool alphaIgnore;
    public bool feverActive;
    public bool isAlreadyDestoyed;

    Action<DesignTheme.Theme>? listener;

    /// <summary>
    /// An empty ranking set means the widget has no ranking look, so the normal colours serve in
    /// ranking mode too.
    /// </summary>
    Color[] BaseSet => rankingColors.Length > 0 && DesignTheme.IsRanking ? rankingColors : colors;

    /// <summary>
    /// The set in use at the current theme, fever and alpha left out; white when the theme is past
    /// that set's end (the ranking colours may be fewer than the normal ones).
    /// </summary>
    public Color CurrentColor
    {
        get
        {
            var set = BaseSet;
            int t = (int)DesignTheme.Current;
            return t >= 0 && t < set.Length ? set[t] : Color.White;
        }
    }

    protected override void OnCreate() => ThemeListen.Register(this, Apply, ref listener);

    protected override void OnDestroy()
    {
        // Once the holder is gone Unregister does nothing and the listener stays in its list, so
        // this flag makes a late Apply or SetFever return early.
        if (DesignTheme.InstanceDesstroy) isAlreadyDestoyed = true;
        ThemeListen.Unregister(listener);
    }

    void Apply(DesignTheme.Theme t)
    {
        if (isAlreadyDestoyed) return;
        // A theme change during fever must not bring the base colours back. ChangeTheme stores the
        // new theme before it calls its listeners, so SetFever reads the same theme through
        // DesignTheme.Current as the one passed in here.
        if (feverActive) { SetFever(true); return; }
        ApplySet(t, BaseSet);
    }

    void ApplySet(DesignTheme.Theme t, Color[] set)
    {
        // GetComponent gives null for the kinds the object lacks, so each graphic found is painted
        // and the rest are skipped.
        foreach (var g in new Graphic?[] { GetComponent<Image>(), GetComponent<Text>(), GetComponent<RawImage>() })
            if (g != null) g.Color = GetColor(t, g.Color, set);
        if (GetComponent<CameraBackground>() is { } cam) cam.BackgroundColor = GetColor(t, cam.BackgroundColor, set);
    }

    Color GetColor(DesignTheme.Theme t, Color now, Color[] set)
    {
        int i = (int)t;
        // A set too short for the theme leaves the present colour alone: with a single entry, dark
        // (1) changes nothing. CurrentColor differs here, as it answers white.
        if (i < 0 || i >= set.Length) return now;
        return alphaIgnore ? set[i] with { A = now.A } : set[i];
    }

    public void SetFever(bool fever)
    {
        // Without fever colours the call leaves both the picture and feverActive as they are, so
        // theme changes go on using the base set.
        if (isAlreadyDestoyed || DesignTheme.InstanceDesstroy || feverColors.Length == 0) return;
        ApplySet(DesignTheme.Current, fever ? feverColors : BaseSet);
        feverActive = fever;
    }
}

/// <summary>Swaps the object's picture (image sprite or raw image texture) by theme, ranking and fever.</summary>
public class DesignThemeTexture : Component
{
    public Texture?[] textures = Array.Empty<Texture?>();
    public Texture?[] rankingTextures = Array.Empty<Texture?>();
    public Texture?[] feverTextures = Array.Empty<Texture?>();
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public Sprite?[] rankingSprites = Array.Empty<Sprite?>();
    public Sprite?[] feverSprites = Array.Empty<Sprite?>();
    public bool feverActive;
    public bool isAlreadyDestoyed;

    Action<DesignTheme.Theme>? listener;

    /// <summary>
    /// One filled ranking set switches both kinds. If only rankingSprites is filled, a raw image
    /// gets the empty rankingTextures and keeps the texture it has.
    /// </summary>
    bool UseRanking => (rankingTextures.Length > 0 || rankingSprites.Length > 0) && DesignTheme.IsRanking;

    protected override void OnCreate() => ThemeListen.Register(this, Apply, ref listener);

    protected override void OnDestroy()
    {
        if (DesignTheme.InstanceDesstroy) isAlreadyDestoyed = true;
        ThemeListen.Unregister(listener);
    }

    void Apply(DesignTheme.Theme t)
    {
        if (isAlreadyDestoyed) return;
        if (feverActive) { SetFever(true); return; }
        bool r = UseRanking;
        ApplySets(t, r ? rankingTextures : textures, r ? rankingSprites : sprites);
    }

    void ApplySets(DesignTheme.Theme t, Texture?[] texSet, Sprite?[] spriteSet)
    {
        int i = (int)t;
        // An index past the end of the set keeps the current picture, while a null entry within it
        // is assigned and clears the picture.
        if (i >= 0 && i < texSet.Length && GetComponent<RawImage>() is { } raw) raw.Texture = texSet[i];
        if (i >= 0 && i < spriteSet.Length && GetComponent<Image>() is { } image) image.Sprite = spriteSet[i];
    }

    public void SetFever(bool fever)
    {
        if (isAlreadyDestoyed || DesignTheme.InstanceDesstroy || (feverTextures.Length == 0 && feverSprites.Length == 0)) return;
        bool r = UseRanking;
        // The ranking choice matters only when fever ends, to return to the set that fits the game
        // mode at that moment.
        ApplySets(DesignTheme.Current, fever ? feverTextures : r ? rankingTextures : textures, fever ? feverSprites : r ? rankingSprites : sprites);
        feverActive = fever;
    }
}

/// <summary>
/// The pictures of one language. A slot left null is assigned as null when chosen; there is no
/// fallback to another slot.
/// </summary>
[Serializable]
public class LogoForLang
{
    public Sprite? lightSprite;
    public Sprite? darkSprite;
    public Sprite? feverSprite;
    public Sprite? rankingLightSprite;
    public Sprite? rankingDarkSprite;
}

/// <summary>The logo by device language, theme, ranking and fever.</summary>
public class LogoSwitcherForLang : Component
{
    public Image? targetImage;
    public LogoForLang logoJp = new();
    public LogoForLang logoEn = new();
    public bool rankingEnable;
    public bool feverActive;

    Action<DesignTheme.Theme>? listener;

    protected override void OnCreate() => ThemeListen.Register(this, UpdateSprite, ref listener);

    protected override void OnDestroy() => ThemeListen.Unregister(listener);

    public void SetFever(bool fever)
    {
        // The flag is set before the repaint because UpdateSprite chooses by it.
        feverActive = fever;
        UpdateSprite(DesignTheme.Current);
    }

    public void UpdateSprite(DesignTheme.Theme theme)
    {
        var set = LanguageText.IsSystemJapanese ? logoJp : logoEn;
        Sprite? chosen;
        // Fever comes first and has one picture for both themes. After it, a theme value other
        // than normal or dark returns without touching the image.
        if (feverActive) chosen = set.feverSprite;
        else if (theme is not (DesignTheme.Theme.DARK or DesignTheme.Theme.NORMAL)) return;
        else if (rankingEnable && DesignTheme.IsRanking) chosen = theme == DesignTheme.Theme.DARK ? set.rankingDarkSprite : set.rankingLightSprite;
        else chosen = theme == DesignTheme.Theme.DARK ? set.darkSprite : set.lightSprite;
        if (targetImage != null) targetImage.Sprite = chosen;
    }
}

/// <summary>Shows or hides the object by device language.</summary>
public class LanguageActive : Component
{
    public bool activeJP = true;
    public bool activeEN;

    /// <summary>
    /// Decided once at creation. Nothing is subscribed, so a later language change does not switch
    /// the object.
    /// </summary>
    protected override void OnCreate() => Object.SetActive(LanguageText.IsSystemJapanese ? activeJP : activeEN);
}

/// <summary>Loads a language-, theme-, ranking- and fever-specific picture by a path rule.</summary>
public class LanguageResource : Component
{
    public static readonly string[] directories = { "JP", "EN" };
    public static readonly string[] themeSuffixs = { "", "_dm" };
    public static readonly string[] rankingSuffixs = { "_ranking", "_ranking_dm" };
    /// <summary>
    /// The same suffix stands twice so that the table can be indexed by theme like the others.
    /// </summary>
    public static readonly string[] feverSuffixs = { "_fever", "_fever" };

    public string rootDir = "Textures/";
    public string filePath = "";
    public bool enable = true;
    public bool themeEnable;
    public bool rankingEnable;

    Action<DesignTheme.Theme>? listener;

    protected override void OnCreate()
    {
        // The first load depends on enable alone, and following the theme on themeEnable alone.
        // Without themeEnable the listener stays null and the unregistering in OnDestroy does
        // nothing.
        if (enable) UpdateResource(false);
        if (!themeEnable) return;
        listener = UpdateTheme;
        DesignTheme.Instance?.AddChangeAction(listener);
    }

    protected override void OnDestroy() => ThemeListen.Unregister(listener);

    public void UpdateTheme(DesignTheme.Theme theme) => UpdateResource(false);

    public void UpdateResource(bool fever)
    {
        var path = GetPath(fever);
        // The same path is tried as a sprite for an image and as a texture for a raw image. If
        // nothing is found there, the current picture stays.
        if (GetComponent<Image>() is { } image && Resources.Load<Sprite>(path) is { } sprite) image.Sprite = sprite;
        if (GetComponent<RawImage>() is { } raw && Resources.Load<Texture>(path) is { } texture) raw.Texture = texture;
    }

    /// <summary>
    /// In Japanese and the dark theme, filePath "logo" with themeEnable gives
    /// "Textures/JP/logo_dm", or "Textures/JP/logo_ranking_dm" when rankingEnable is set in ranking
    /// mode. Fever gives "Textures/JP/logo_fever" whether or not themeEnable is set.
    /// </summary>
    public string GetPath(bool fever)
    {
        int lang = Math.Min(LanguageText.IsSystemJapanese ? 0 : 1, directories.Length - 1);
        int t = (int)DesignTheme.Current;
        string[]? table = fever ? feverSuffixs
            : themeEnable ? (rankingEnable && DesignTheme.IsRanking ? rankingSuffixs : themeSuffixs)
            : null;
        string suffix = table != null && t >= 0 && t < table.Length ? table[t] : "";
        return rootDir + directories[lang] + "/" + filePath + suffix;
    }
}
