namespace Engine.Web;

/// <summary>What a caller sees of a request while it is sent and when it has ended, whatever it fetches.</summary>
public interface IWebRequest : IDisposable
{
    void SetRequestHeader(string name, string value);
    bool UseChunkedTransfer { get; set; }
    AsyncOperation Send();
    void Abort();
    bool IsDone { get; }
    long ResponseCode { get; }
    bool IsNetworkError { get; }
    string? Error { get; }
    IReadOnlyDictionary<string, string> ResponseHeaders { get; }
}
