using Engine;
using TarvishFramework.Persistence.Files;
using TarvishFramework.Settings;

namespace TarvishFramework.Auth;

/// <summary>
/// The authentication token at rest: the token file holds it sealed with AES-GCM under a key kept
/// in a file only the user can read. A token file written in plain text is still read as the token.
/// The token is a credential and is never logged.
/// </summary>
public sealed class TokenStore
{
    public const string PROTECTED_PREFIX = "tarvish-sealed:1:";
    public const string KEY_FOLDER = "keystore";
    public const string KEY_FILENAME = "token.key";

    readonly FilePersistence files;
    readonly SealedText seal;

    public TokenStore(FilePersistence files)
    {
        this.files = files;
        seal = new SealedText(Path.Combine(files.basePath, KEY_FOLDER, KEY_FILENAME));
    }

    public string KeyFilePath => seal.KeyFilePath;

    public bool Exists => files.IsExist(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN, AuthSettings.AUTH_STORED_TOKEN_FILENAME);

    /// <summary>Writes the token in sealed form; false when the store could not write it.</summary>
    public bool Save(string token) =>
        files.Update(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN, AuthSettings.AUTH_STORED_TOKEN_FILENAME, PROTECTED_PREFIX + seal.Seal(token ?? ""));

    /// <summary>The stored token; "" when there is none or it cannot be unsealed.</summary>
    public string Load()
    {
        var text = files.Load(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN, AuthSettings.AUTH_STORED_TOKEN_FILENAME);
        if (!text.StartsWith(PROTECTED_PREFIX, StringComparison.Ordinal)) return text;
        switch (seal.TryOpen(text.Substring(PROTECTED_PREFIX.Length), out var token))
        {
            case SealedText.Outcome.Opened:
                return token;
            case SealedText.Outcome.KeyMissing:
                FrameworkLog.Warning("stored token cannot be read: its key is missing.");
                return "";
            default:
                FrameworkLog.Warning("stored token cannot be read: it is damaged or sealed with another key.");
                return "";
        }
    }

    public bool Delete() => files.Delete(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN, AuthSettings.AUTH_STORED_TOKEN_FILENAME);
}
