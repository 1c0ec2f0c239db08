using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>JSON of plain records: public fields and properties, in declaration order, names as written.</summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static readonly JsonSerializerOptions Pretty = new(Options) { WriteIndented = true };

    public static string ToJson<T>(T value, bool pretty = false) => JsonSerializer.Serialize(value, pretty ? Pretty : Options);

    public static T? FromJson<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    public static object? FromJson(string text, Type type) => JsonSerializer.Deserialize(text, type, Options);

    /// <summary>
    /// Builds, ahead of its first real use, what reading <paramref name="type"/> needs (its
    /// metadata and compiled accessors) by reading <paramref name="sample"/>; with no sample only
    /// the metadata is built and nothing of the type is made. Nothing read is written back, so no
    /// property getter runs.
    /// </summary>
    public static void WarmUp(Type type, string? sample = null)
    {
        if (sample == null) Options.GetTypeInfo(type);
        else JsonSerializer.Deserialize(sample, type, Options);
    }
}
