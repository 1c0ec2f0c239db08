using System.Text.Json;
using System.Text.Json.Nodes;
using TarvishFramework.Content;

namespace Marvok;

/// <summary>
/// The first save of a game in progress pays for the cipher library's start (several
/// milliseconds) and for compiling the JSON writer. Done once on a worker at start-up, the
/// player's first save costs what later ones do.
/// </summary>
public static class SaveWarmUp
{
    public static Task Begin() => Task.Run(Run);

    public static void Run()
    {
        try
        {
            var sealedText = ContentCipher.EncryptString("warm-up", "warm-up-password", "warm-up-salt-0123");
            ContentCipher.DecryptString(sealedText, "warm-up-password", "warm-up-salt-0123");
            var root = new JsonObject { ["k"] = new JsonObject { ["s"] = "v" }, ["n"] = new JsonObject { ["i"] = 1 } };
            using var w = new Utf8JsonWriter(Stream.Null, new JsonWriterOptions { Indented = true });
            root.WriteTo(w);
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or ArgumentException or IOException)
        {
            // Only a head start: the real save reports its own trouble.
        }
    }
}
