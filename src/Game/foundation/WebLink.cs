using Engine;

namespace Marvok;

/// <summary>
/// Opens addresses that come with delivered data. Only absolute http and https addresses reach the
/// host's opener; anything else (store schemes, scripts, local files) is refused with a warning.
/// </summary>
public static class WebLink
{
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrEmpty(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    public static bool Open(string? url)
    {
        if (!IsWebAddress(url)) { Debug.LogWarning("Refused to open an address that is not http or https."); return false; }
        Runtime.Current.App.OpenUrl(new Uri(url!).AbsoluteUri);
        return true;
    }
}
