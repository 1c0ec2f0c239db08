using Engine;

namespace Marvok;

/// <summary>
/// The persistent holder of the design theme (normal or dark). It stores the player's choice and
/// tells its listeners, in the order they registered, when the theme changes.
/// </summary>
public class DesignTheme : Component
{
    public enum Theme
    {
        NORMAL = 0,
        DARK = 1,
    }

    public const string DESIGN_THEME_KEY = "DesignThemeKey";
    public const string TemplatePath = "DesignTheme";

    static readonly ManagerSlot<DesignTheme> instance = new();
    // Per runtime, so a fresh host starts with a holder that can be found again.
    static Runtime? destroyedIn;

    public Theme currentTheme = Theme.NORMAL;
    public Color[] defaultColors = Array.Empty<Color>();
    public readonly List<Action<Theme>> changeActions = new();

    public Theme CurrentTheme => currentTheme;

    /// <summary>The holder was destroyed (the app is closing): widgets leave their listeners alone.</summary>
    public static bool InstanceDesstroy => destroyedIn != null && Runtime.HasCurrent && ReferenceEquals(destroyedIn, Runtime.Current);

    public static DesignTheme? Instance
    {
        get
        {
            var found = ManagerLookup.LiveOrCopy(instance, TemplatePath);
            destroyedIn = null;
            return found;
        }
    }

    /// <summary>The current theme without making a holder: normal when none exists yet.</summary>
    public static Theme Current => Instance?.currentTheme ?? Theme.NORMAL;

    public Color DefaultColor
    {
        get
        {
            if (defaultColors.Length == 0) return Color.White;
            int i = (int)currentTheme;
            return i >= 0 && i < defaultColors.Length ? defaultColors[i] : defaultColors[0];
        }
    }

    protected override void OnCreate()
    {
        if (!instance.IsPresent) instance.Set(this);
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        if (Prefs.HasKey(DESIGN_THEME_KEY)) ChangeTheme(Read(Prefs.GetInt(DESIGN_THEME_KEY)), true);
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) destroyedIn = Runtime.Current;
    }

    /// <summary>A stored value from another build or a damaged store reads as the normal theme.</summary>
    public static Theme Read(int stored) => Enum.IsDefined(typeof(Theme), stored) ? (Theme)stored : Theme.NORMAL;

    public bool ChangeTheme(Theme theme, bool save)
    {
        if (theme == currentTheme) return false;
        currentTheme = theme;
        // A listener may unregister itself while it runs.
        foreach (var action in changeActions.ToArray()) action(theme);
        if (save)
        {
            Prefs.SetInt(DESIGN_THEME_KEY, (int)theme);
            Prefs.Save();
        }
        return true;
    }

    public void AddChangeAction(Action<Theme> action)
    {
        if (!changeActions.Contains(action)) changeActions.Add(action);
    }

    public void RemoveChangeAction(Action<Theme> action) => changeActions.Remove(action);

    public void ClearChangeAction() => changeActions.Clear();

    /// <summary>Ranking mode, which picks the ranking sets of the theme widgets.</summary>
    public static bool IsRanking => GameModeController.Instance?.CurrentGameMode == GameMode.Ranking;
}

/// <summary>The base of a widget that follows the theme: applied at creation and at every change.</summary>
public abstract class DesignThemeChangeBase : Component
{
    Action<DesignTheme.Theme>? listener;

    public abstract void ChangeColor(DesignTheme.Theme theme);

    protected override void OnCreate() => ThemeListen.Register(this, ChangeColor, ref listener);

    protected override void OnDestroy() => ThemeListen.Unregister(listener);
}

static class ThemeListen
{
    public static void Register(Component c, Action<DesignTheme.Theme> apply, ref Action<DesignTheme.Theme>? listener)
    {
        var holder = DesignTheme.Instance;
        apply(holder?.CurrentTheme ?? DesignTheme.Theme.NORMAL);
        if (holder == null) return;
        listener = apply;
        holder.AddChangeAction(apply);
    }

    public static void Unregister(Action<DesignTheme.Theme>? listener)
    {
        if (listener == null || DesignTheme.InstanceDesstroy) return;
        DesignTheme.Instance?.RemoveChangeAction(listener);
    }
}
