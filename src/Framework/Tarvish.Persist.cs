/*
 * Static entry points to the current instance's file store, addressed by domain and file name. The
 * first group returns its result directly; the overloads with callbacks report through onSucceeded
 * or onFailed instead. The store's callback versions work on bytes, so the text overloads convert
 * to and from UTF-8 here.
 */
using System.Text;

namespace TarvishFramework;

public partial class Tarvish
{
    /// <summary>
    /// Looked up on each call, so a replaced instance takes effect at once, and a call before the
    /// instance is built or after ClearInstance throws.
    /// </summary>
    static Persistence.Files.FilePersistence Files =>
        (tarvish ?? throw new InvalidOperationException("Tarvish is null."))._tarvishFilePersistence;

    internal static bool Persist_IsExist(string domain, string fileName) => Files.IsExist(domain, fileName);
    internal static bool Persist_Update(string domain, string fileName, string data) => Files.Update(domain, fileName, data);
    internal static bool Persist_Append(string domain, string fileName, string data) => Files.Append(domain, fileName, data);
    internal static string Persist_Load(string domain, string fileName) => Files.Load(domain, fileName);
    internal static bool Persist_Delete(string domain, string fileName) => Files.Delete(domain, fileName);
    internal static bool Persist_DeleteByDomain(string domain) => Files.DeleteByDomain(domain);
    internal static string[] Persist_FileNamesInDomain(string domain) => Files.FileNamesInDomain(domain);

    /// <summary>
    /// The text is encoded before the store is called, so null data throws to the caller and does
    /// not reach onFailed.
    /// </summary>
    internal static void Persist_Update(string domain, string fileName, string data, Action onSucceeded, Action<string> onFailed) =>
        Files.Update(domain, fileName, Encoding.UTF8.GetBytes(data), onSucceeded, onFailed);
    internal static void Persist_Update(string domain, string fileName, byte[] data, Action onSucceeded, Action<string> onFailed) =>
        Files.Update(domain, fileName, data, onSucceeded, onFailed);
    internal static void Persist_Append(string domain, string fileName, string data, Action onSucceeded, Action<string> onFailed) =>
        Files.Append(domain, fileName, Encoding.UTF8.GetBytes(data), onSucceeded, onFailed);
    internal static void Persist_Append(string domain, string fileName, byte[] data, Action onSucceeded, Action<string> onFailed) =>
        Files.Append(domain, fileName, data, onSucceeded, onFailed);
    /// <summary>
    /// Differs from the byte overload only in the callback's parameter type; a lambda whose body
    /// suits both string and byte[] needs that type written out to compile.
    /// </summary>
    internal static void Persist_Load(string domain, string fileName, Action<string> onSucceeded, Action<string> onFailed) =>
        Files.Load(domain, fileName, b => onSucceeded(Encoding.UTF8.GetString(b)), onFailed);
    internal static void Persist_Load(string domain, string fileName, Action<byte[]> onSucceeded, Action<string> onFailed) =>
        Files.Load(domain, fileName, onSucceeded, onFailed);
    /// <summary>
    /// Deleting involves no content, so the callbacks pass straight through.
    /// </summary>
    internal static void Persist_Delete(string domain, string fileName, Action onSucceeded, Action<string> onFailed) =>
        Files.Delete(domain, fileName, onSucceeded, onFailed);
    internal static void Persist_DeleteByDomain(string domain, Action onSucceeded, Action<string> onFailed) =>
        Files.DeleteByDomain(domain, onSucceeded, onFailed);
}
