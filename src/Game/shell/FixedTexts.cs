using Engine;

namespace Marvok;

/// <summary>
/// The few fixed texts of the puzzle screen in both languages, by id. They move to the language
/// table once it exists; the ids stay.
/// </summary>
public static class FixedTexts
{
    static readonly Dictionary<string, (string Ja, string En)> texts = new(StringComparer.Ordinal)
    {
        ["GAME_MODE_NORMAL"] = ("ノーマル", "Normal"),
        ["GAME_MODE_RANKING"] = ("ランキング", "Ranking"),
        ["GAME_BEST"] = ("ベスト", "BEST"),
        ["GAME_NEXT"] = ("つぎ", "NEXT"),
        ["GAME_TARGET"] = ("目標", "GOAL"),
        ["GAME_FEVER"] = ("フィーバー", "FEVER"),
        ["PAUSE_TITLE"] = ("ポーズ", "Paused"),
        ["PAUSE_PLAY"] = ("つづける", "Resume"),
        ["PAUSE_HOME"] = ("ホーム", "Home"),
        ["PAUSE_TAP"] = ("タップで再開", "Tap to resume"),
        ["LEVEL_UP_TITLE"] = ("レベルアップ！", "Level up!"),
        ["LEVEL_UP_BODY"] = ("新しいブロックを作りました", "You made a new block"),
        ["LEVEL_UP_OK"] = ("OK", "OK"),
    };

    public static IReadOnlyCollection<string> Ids => texts.Keys;

    static bool Japanese => Runtime.HasCurrent && Runtime.Current.App.SystemLanguage == SystemLanguage.Japanese;

    /// <summary>The text of the id in the system language; the id itself when it is unknown.</summary>
    public static string Get(string id) =>
        texts.TryGetValue(id, out var t) ? (Japanese ? t.Ja : t.En) : id;

    public static string Get(string id, bool japanese) =>
        texts.TryGetValue(id, out var t) ? (japanese ? t.Ja : t.En) : id;
}
