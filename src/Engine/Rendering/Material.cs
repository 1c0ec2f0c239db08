namespace Engine;

/// <summary>Named float parameters of a drawn element (glow strength, wipe progress ...).</summary>
public sealed class Material
{
    /// <summary>Rolls an image's picture vertically inside its own rectangle: 1 = one height up (out at the top), -1 = one below.</summary>
    public const string VerticalPos = "_VerticalPos";
    /// <summary>Blends an image's colours toward grey: 0 = as drawn, 1 = fully grey.</summary>
    public const string BlendRate = "_BlendRate";
    /// <summary>Turns an image's colours around the colour wheel by this many degrees (a rainbow that rolls as it grows).</summary>
    public const string DegOffset = "_DegOffset";
    /// <summary>Sways an image's rows sideways: the sway's size in degrees of a full swing (0 = straight, 360 = one width).</summary>
    public const string Twist = "_Twist";
    /// <summary>Radians of sway wave from the image's bottom row to its top row.</summary>
    public const string SinWave = "_SinWave";

    /// <summary>Queue of every element without a material of its own.</summary>
    public const int DefaultRenderQueue = 3000;

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public string Name { get; }
    /// <summary>
    /// Draw order among the elements of one canvas layer: lower queues first, equal queues in
    /// hierarchy order. Touches follow the same order (the last drawn is hit first).
    /// </summary>
    public int RenderQueue { get; set; } = DefaultRenderQueue;

    public Material(string name = "material") { Name = name; }

    /// <summary>A copy with the same name, queue and floats; changing one leaves the other as it is.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        foreach (var (k, v) in source.floats) floats[k] = v;
    }

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) => floats[property] = value;
    public bool HasProperty(string property) => floats.ContainsKey(property);
}
