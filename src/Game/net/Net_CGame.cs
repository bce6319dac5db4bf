using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Json;
using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub.Net;

/// <summary>
/// Reports game starts and level passes to the current event server and to every legacy event server. Each request
/// is a routine of its own: it waits for the advertising identifier, posts its form, logs the answer's code and, when
/// a server answers 403, registers the device with that server once. Nothing in the game waits for or reads the
/// answers. Set <see cref="Http"/> and <see cref="AdvertisingId"/> before the component is created.
/// </summary>
public sealed class Net_CGame : Component
{
    public static Net_CGame? instance;

    public string newUrl = NetSettings.DefaultNewUrl;
    public string newGameStart = "start_game/";
    public string newPassLevel = "event_coin/";
    public List<string> url = Enumerable.Repeat(NetSettings.DefaultLegacyUrl, NetSettings.LegacyCount).ToList();
    public string _Api_GameStart = "/api/event/gamestart";
    public string _Api_PassLevel = "/api/event/pass";
    public string _Api_Regist = "/api/device";
    public int _GameId = 18;
    public string _DeviceId = "";
    public bool _isGeId;

    private Utf8JsonWriter? _jwData;
    private ArrayBufferWriter<byte>? _strBuilderData;

    /// <summary>Where the forms go.</summary>
    public IHttpPoster? Http { get; set; }
    /// <summary>Who is asked for the advertising identifier when the component is created.</summary>
    public IAdvertisingIdSource? AdvertisingId { get; set; }

    /// <summary>Requests started and not yet ended (waiting for the identifier or for an answer).</summary>
    public int PendingRequests { get; private set; }

    /// <summary>A longest answer text written to the log; longer answers are cut.</summary>
    public const int MaxLoggedText = 1000;

    /// <summary>Uses the "Net" settings: the current server's base URL and the legacy ones.</summary>
    public void ApplySettings(NetSettings settings)
    {
        var s = settings.Normalised();
        newUrl = s.NewUrl;
        url = new List<string>(s.Urls);
    }

    protected override void OnCreate()
    {
        instance = this;
        if (AdvertisingId == null)
        {
            Log.Error("Net_CGame Error : no advertising identifier source; events wait for an identifier.");
            return;
        }
        AdvertisingId.RequestAdvertisingId(SetAdId);
    }

    protected override void OnStart()
    {
        StartRoutine(StartGameEvent());
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The platform's answer to the identifier request.</summary>
    public void SetAdId(string advertisingId, bool trackingEnabled, string errorMsg)
    {
        _DeviceId = advertisingId ?? "";
        _isGeId = true;
        Log.Info("有deviceId:....." + _DeviceId);
    }

    /// <summary>Sends the game start to the current server and then, a frame apart, to each legacy server.</summary>
    public IEnumerator StartGameEvent()
    {
        StartRoutine(NewStartGame(newUrl));
        for (int i = 0; i < url.Count; i++)
        {
            if (i > 0) yield return null;
            StartRoutine(StartGame(url[i]));
        }
    }

    /// <summary>Reports a level pass to every server, all in this frame.</summary>
    public void LevelPassEvent(string lvType, int levelIndex, bool isBoss, int scoreGet)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Net_CGame LevelPassEvent Error : the event client is not active; the event is dropped.");
            return;
        }
        StartRoutine(NewLevelPass(newUrl));
        foreach (var u in url) StartRoutine(LevelPass(lvType ?? "", levelIndex, isBoss, scoreGet, u));
    }

    public IEnumerator NewStartGame(string myUrl) =>
        Request(myUrl, myUrl + newGameStart, () => NewForm(), logText: true, NewRegistration);

    public IEnumerator StartGame(string myUrl) =>
        Request(myUrl, myUrl + _Api_GameStart, () => LegacyForm("{}"), logText: true, LegacyRegistration);

    public IEnumerator NewLevelPass(string myUrl) =>
        Request(myUrl, myUrl + newPassLevel, () => NewForm(), logText: false, NewRegistration);

    public IEnumerator LevelPass(string lvType, int lvIndex, bool isboss, int scoreGet, string myUrl) =>
        Request(myUrl, myUrl + _Api_PassLevel, () => LegacyForm(LevelJson(lvType, lvIndex, isboss, scoreGet)), logText: false, LegacyRegistration);

    private List<KeyValuePair<string, string>> NewForm() => new()
    {
        new("deviceID", _DeviceId),
        new("gameID", _GameId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    };

    private List<KeyValuePair<string, string>> LegacyForm(string data) => new()
    {
        new("device_id", _DeviceId),
        new("game_id", _GameId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("data", data),
    };

    private List<KeyValuePair<string, string>> NewRegistration() => new() { new("deviceID", _DeviceId) };
    private List<KeyValuePair<string, string>> LegacyRegistration() => new() { new("device_id", _DeviceId) };

    /// <summary>The level JSON, written into the shared buffer (cleared first) and read back at once.</summary>
    public string LevelJson(string lvType, int lvIndex, bool isboss, int scoreGet)
    {
        _strBuilderData ??= new ArrayBufferWriter<byte>(128);
        _strBuilderData.Clear();
        if (_jwData == null) _jwData = new Utf8JsonWriter(_strBuilderData);
        else _jwData.Reset(_strBuilderData);
        _jwData.WriteStartObject();
        _jwData.WriteString("level_type", lvType);
        _jwData.WriteNumber("score", scoreGet);
        _jwData.WriteNumber("level_index", lvIndex);
        _jwData.WriteBoolean("is_boss", isboss);
        _jwData.WriteEndObject();
        _jwData.Flush();
        return Encoding.UTF8.GetString(_strBuilderData.WrittenSpan);
    }

    private IEnumerator Request(string baseUrl, string fullUrl, Func<List<KeyValuePair<string, string>>> form, bool logText,
        Func<List<KeyValuePair<string, string>>> registration)
    {
        PendingRequests++;
        try
        {
            if (!_isGeId) yield return new WaitUntil(() => _isGeId);
            var http = Http;
            if (http == null)
            {
                Log.Error("Net_CGame Error : no HTTP client; " + fullUrl + " is not sent.");
                yield break;
            }

            var request = http.PostForm(fullUrl, form());
            try
            {
                if (!request.IsDone) yield return new WaitUntil(() => request.IsDone);
                Log.Info("Code: " + request.ResponseCode + "    URL: " + baseUrl);
                ReportFailure(fullUrl, request);
                if (logText) Log.Info("TEXT: " + Printable(request.Text));

                if (request.ResponseCode == 403)
                {
                    var registrationUrl = baseUrl + _Api_Regist;
                    var regist = http.PostForm(registrationUrl, registration());
                    try
                    {
                        if (!regist.IsDone) yield return new WaitUntil(() => regist.IsDone);
                        Log.Info("Code: " + regist.ResponseCode + "    URL: " + baseUrl);
                        ReportFailure(registrationUrl, regist);
                        Log.Info("TEXT: " + Printable(regist.Text));
                    }
                    finally { regist.Dispose(); }
                }
            }
            finally { request.Dispose(); }
        }
        finally { PendingRequests--; }
    }

    /// <summary>
    /// A transfer that failed is a warning in the log. An event server on this machine (the shipped default) that does
    /// not answer is usually simply not running: its first failure of the run shows on the console, the rest only in
    /// the log file.
    /// </summary>
    private void ReportFailure(string fullUrl, HttpPostRequest request)
    {
        if (request.Error == null) return;
        bool loopback = Uri.TryCreate(fullUrl, UriKind.Absolute, out var uri) && uri.IsLoopback;
        Log.Write(LogLevel.Warning, "Net_CGame Error : " + fullUrl + " : " + request.Error + ".", toConsole: !loopback || !loopbackFailureShown);
        if (loopback) loopbackFailureShown = true;
    }

    private bool loopbackFailureShown;

    /// <summary>An answer's text as one log line: control characters escaped, cut after <see cref="MaxLoggedText"/> characters.</summary>
    public static string Printable(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxLoggedText) + 32);
        int shown = Math.Min(text.Length, MaxLoggedText);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c == '\u2028' || c == '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        if (text.Length > shown) sb.Append(" ... (").Append(text.Length - shown).Append(" more characters)");
        return sb.ToString();
    }
}
