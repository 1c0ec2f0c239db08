using Engine;

namespace Marvok;

/// <summary>The stored template "LanguageText" with the development table of the resources.</summary>
public static class LanguageTextTemplate
{
    public const string TableResource = "LanguageText";

    public static void Register() => Templates.Register(LanguageText.TemplatePath, Build);

    public static void Build(SceneObject o) =>
        o.AddComponent<LanguageText>(t => t.debugTextCsv = Resources.Load<TextAsset>(TableResource));
}
