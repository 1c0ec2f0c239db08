namespace Engine;

/// <summary>Named float parameters of a drawn element (glow strength, wipe progress ...).</summary>
public sealed class Material
{
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public string Name { get; }
    public Material(string name = "material") { Name = name; }

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) => floats[property] = value;
    public bool HasProperty(string property) => floats.ContainsKey(property);
}
