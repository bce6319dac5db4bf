using MiniGameHub.Engine;

namespace MiniGameHub.Net;

/// <summary>
/// The "Net" settings section: the current event server's base URL (ending with "/"), the legacy event servers'
/// base URLs (port 7070, no trailing "/") and the time-out of one request.
/// </summary>
public sealed class NetSettings
{
    public const string Section = "Net";
    public const string DefaultNewUrl = "http://127.0.0.1:7070/";
    public const string DefaultLegacyUrl = "http://127.0.0.1:7070";
    public const int LegacyCount = 5;

    public string NewUrl { get; set; } = "";
    /// <summary>Left empty here: the settings binder adds configured items to a list, it does not replace it.</summary>
    public List<string> Urls { get; set; } = new();
    public double TimeoutSeconds { get; set; } = 15;

    /// <summary>Fills defaults and mends malformed values, one warning line for each mended value.</summary>
    public NetSettings Normalised()
    {
        var n = new NetSettings { TimeoutSeconds = TimeoutSeconds };
        if (!(TimeoutSeconds > 0 && TimeoutSeconds <= 600))
        {
            Log.Warning("Net settings Error : TimeoutSeconds " + TimeoutSeconds + " is out of range; 15 is used.");
            n.TimeoutSeconds = 15;
        }

        n.NewUrl = string.IsNullOrWhiteSpace(NewUrl) ? DefaultNewUrl : NewUrl.Trim();
        if (!IsHttpUrl(n.NewUrl))
        {
            Log.Warning("Net settings Error : NewUrl " + n.NewUrl + " is not an http or https URL; " + DefaultNewUrl + " is used.");
            n.NewUrl = DefaultNewUrl;
        }
        else if (!n.NewUrl.EndsWith('/'))
        {
            Log.Warning("Net settings Error : NewUrl " + n.NewUrl + " must end with \"/\"; one is added.");
            n.NewUrl += "/";
        }

        var legacy = Urls.Where(u => !string.IsNullOrWhiteSpace(u)).Select(u => u.Trim()).ToList();
        if (legacy.Count == 0) legacy = Enumerable.Repeat(DefaultLegacyUrl, LegacyCount).ToList();
        foreach (var raw in legacy)
        {
            var u = raw;
            if (!IsHttpUrl(u))
            {
                Log.Warning("Net settings Error : legacy URL " + u + " is not an http or https URL; it is left out.");
                continue;
            }
            if (u.EndsWith('/'))
            {
                Log.Warning("Net settings Error : legacy URL " + u + " must not end with \"/\"; it is removed.");
                u = u.TrimEnd('/');
            }
            n.Urls.Add(u);
        }
        return n;
    }

    private static bool IsHttpUrl(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment);
}
