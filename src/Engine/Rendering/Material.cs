namespace Engine;

/// <summary>Named float parameters of a drawn element (glow strength, wipe progress ...).</summary>
public sealed class Material
{
    /// <summary>Rolls an image's picture vertically inside its own rectangle: 1 = one height up (out at the top), -1 = one below.</summary>
    public const string VerticalPos = "_VerticalPos";
    /// <summary>Blends an image's colours toward grey: 0 = as drawn, 1 = fully grey.</summary>
    public const string BlendRate = "_BlendRate";

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public string Name { get; }
    public Material(string name = "material") { Name = name; }

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) => floats[property] = value;
    public bool HasProperty(string property) => floats.ContainsKey(property);
}
