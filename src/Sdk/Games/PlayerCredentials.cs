using System.Text;
using Engine;

namespace Sdk.Games;

/// <summary>The player id and secret the leaderboard issued to this installation.</summary>
public sealed record PlayerCredentials(string PlayerId, string Secret)
{
    /// <summary>The value of the Authorization header.</summary>
    public string Header => "Player " + PlayerId + ":" + Secret;

    // The secret is a credential: keep it out of logs and debugger views.
    public override string ToString() => "PlayerCredentials(" + PlayerId + ")";
}

/// <summary>
/// The credentials at rest in the data folder, sealed as the framework seals its token (AES-GCM,
/// a key in a file only the user can read) and written through a temporary file, so a crash
/// leaves the old or the new file whole. A file that cannot be opened reads as none (the
/// installation then signs in afresh).
/// </summary>
public sealed class PlayerCredentialStore
{
    public const string FOLDER = "games";
    public const string FILE_NAME = "player.sealed";
    public const string KEY_FOLDER = "keystore";
    public const string KEY_FILE_NAME = "games.key";
    const string Prefix = "games-sealed:1:";

    readonly string file;
    readonly SealedText seal;

    public PlayerCredentialStore(string dataDir)
    {
        file = Path.Combine(dataDir, FOLDER, FILE_NAME);
        seal = new SealedText(Path.Combine(dataDir, KEY_FOLDER, KEY_FILE_NAME));
    }

    public string FilePath => file;
    public string KeyFilePath => seal.KeyFilePath;

    public PlayerCredentials? Load()
    {
        try
        {
            if (!File.Exists(file)) return null;
            var text = File.ReadAllText(file);
            if (text.StartsWith(Prefix, StringComparison.Ordinal) && seal.TryOpen(text[Prefix.Length..], out var s) == SealedText.Outcome.Opened)
            {
                int sep = s.IndexOf('\n');
                if (sep > 0 && sep < s.Length - 1) return new PlayerCredentials(s[..sep], s[(sep + 1)..]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        EngineLog.Warning("Games service: the stored player credentials cannot be read; a new sign-in is needed.");
        return null;
    }

    /// <summary>Seals and writes the credentials; false when the disk refused.</summary>
    public bool Save(PlayerCredentials c)
    {
        try
        {
            var text = Prefix + seal.Seal(c.PlayerId + "\n" + c.Secret);
            SealedText.CreatePrivateFolder(Path.GetDirectoryName(file)!);
            var tmp = file + ".tmp";
            SealedText.WritePrivateFile(tmp, Encoding.UTF8.GetBytes(text));
            File.Move(tmp, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Games service: the player credentials could not be stored (" + e.GetType().Name + ").");
            return false;
        }
    }
}
