using Engine;

namespace Marvok;

/// <summary>The login-bonus state as the dialogs and views of one scene read it.</summary>
public class LoginBonusDataAgent : SceneSingleton<LoginBonusDataAgent>
{
    static LoginBonusManager? Manager => LoginBonusManager.Current;

    public int ContinueLoginDays => Manager?.ContinueLoginDays ?? 0;
    public DateTime EndRewardTime => Manager?.EndLogboRewardDateTime ?? DateTime.MinValue;
    public TimeSpan RemainRewardTime => EndRewardTime - TimeManager.Now;
    public LoginBonusSetting[]? LoginBonusSettings => LoginBonusPlacement.LOGIN_BONUS_SETTING.Settings;

    public LoginBonusSetting[] LoginBonusSettingsWithoutSurprise =>
        (LoginBonusSettings ?? Array.Empty<LoginBonusSetting>()).Where(s => !s.is_surprise).OrderBy(s => s.need_days).ToArray();

    public LoginBonusSetting? GetTargetLogboSetting()
    {
        var days = ContinueLoginDays;
        var s = LoginBonusSettings?.FirstOrDefault(x => x.need_days == days);
        if (s == null) Debug.LogError("LoginBonusDataAgent: no setting for a streak of " + days);
        return s;
    }

    /// <summary>The scene's agent, else the login bonus read without one (tests, scenes without the dialogs).</summary>
    public static LoginBonusDataAgent Shared => Current ?? fallback;
    static readonly LoginBonusDataAgent fallback = new();
}
