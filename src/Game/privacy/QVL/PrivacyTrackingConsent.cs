using System.Text.Json;
using Engine;
using QV.PTT;

namespace QV.QVL;

/// <summary>
/// Settles tracking consent and starts the tracking tools with it. A stored answer is reused; otherwise the
/// publisher's tracking server says whether the player's region needs consent, and its message is asked in the
/// dialog. No answer from the server means opted in, stored without the dialog-shown mark, so the next launch asks
/// the server again.
/// </summary>
public sealed class PrivacyTrackingConsent : IPrivacyTrackingConsent
{
    public const int TrackingRequestTimeOutSec = 3;

    /// <summary>How long one tool's start may take before the launch goes on without it.</summary>
    public const float ToolStartLimitSec = 5f;

    const float PollSeconds = 0.1f;

    readonly IPrivacyTrackingTool[] _privacyTrackingTools = [];
    readonly ConsentDialogPresenter? _dialogPresenter;
    readonly PrivacyTrackingDeveloperInfo? _developerInfo;

    sealed class Active
    {
        public IPrivacyTrackingConsent? Controller;
    }

    /// <summary>The consent object of this run, set by the first one made; null before the consent scene made it.</summary>
    public static IPrivacyTrackingConsent? Controller => EngineContext.Current.FindService<Active>()?.Controller;

    public PrivacyTrackingConsent(IPrivacyTrackingTool[] privacyTrackingTools, PrivacyTrackingDeveloperInfo developerInfo, SceneObject? consentDialog)
    {
        var active = EngineContext.Current.GetService(static _ => new Active());
        if (active.Controller is not null) return;
        _privacyTrackingTools = privacyTrackingTools;
        _developerInfo = developerInfo;
        _dialogPresenter = new ConsentDialogPresenter(consentDialog);
        active.Controller = this;
    }

    /// <summary>The tools this object starts, in order (empty when another consent object was there first).</summary>
    public IReadOnlyList<IPrivacyTrackingTool> Tools => _privacyTrackingTools;

    /// <summary>The tracking server's answer; every field is text, a missing one is blank.</summary>
    public sealed class TrackingResponse
    {
        public string country_code = "";
        public string state_name = "";
        public string city_name = "";
        public string postal_code = "";
        public string message = "";

        public bool HasMessage() => !string.IsNullOrWhiteSpace(message);

        /// <summary>The answer read from JSON, or null when it is not an object whose known fields are text.</summary>
        public static TrackingResponse? FromJson(string json)
        {
            try
            {
                using var doc = JsonDocument.Parse(json);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
                var response = new TrackingResponse();
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Null) continue;
                    string Text() => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException(p.Name);
                    switch (p.Name)
                    {
                        case nameof(country_code): response.country_code = Text(); break;
                        case nameof(state_name): response.state_name = Text(); break;
                        case nameof(city_name): response.city_name = Text(); break;
                        case nameof(postal_code): response.postal_code = Text(); break;
                        case nameof(message): response.message = Text(); break;
                    }
                }
                return response;
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                return null;
            }
        }
    }

    public async Task Initialize(bool hasOptInDefaultValue, bool optInDefaultValue)
    {
        bool optIn;
        if (PrivacyTrackingConsentPrefs.ConsentDialogShown())
        {
            optIn = PrivacyTrackingConsentPrefs.TrackingApproved();
        }
        else
        {
            optIn = await AskServer(hasOptInDefaultValue, optInDefaultValue);
            if (optIn) PrivacyTrackingConsentPrefs.ApproveTracking();
            else PrivacyTrackingConsentPrefs.DisapproveTracking();
        }
        await StartTools(optIn);
    }

    async Task<bool> AskServer(bool hasOptInDefaultValue, bool optInDefaultValue)
    {
        if (_developerInfo is null || _dialogPresenter is null) return optInDefaultValue;
        var request = WebRequest.Get(_developerInfo.TrackingUrl);
        request.Timeout = TimeSpan.FromSeconds(TrackingRequestTimeOutSec);
        request.SendWebRequest();
        while (!request.IsDone) await Awaitable.WaitForSecondsRealtime(PollSeconds);

        var response = request.Result == WebRequestResult.Success ? TrackingResponse.FromJson(request.Text) : null;
        if (response is null)
        {
            Log.Warning($"PrivacyTrackingConsent: no consent answer ({request.Error ?? "the answer is not a tracking response"}); opted in for now");
            return optInDefaultValue;
        }
        if (!hasOptInDefaultValue && response.HasMessage())
        {
            var text = _developerInfo.ApplyDeveloperInfoToDialogFormatText(response.message);
            var agreed = await _dialogPresenter.ShowDialog(text, _developerInfo.GetDeveloperLinksText());
            // The answer is stored before the mark: a kill in between asks again rather than keeping a half.
            if (agreed) PrivacyTrackingConsentPrefs.ApproveTracking();
            else PrivacyTrackingConsentPrefs.DisapproveTracking();
            PrivacyTrackingConsentPrefs.ActivateConsentDialogShown();
            return agreed;
        }
        if (response.HasMessage()) PrivacyTrackingConsentPrefs.ActivateConsentDialogShown();
        return optInDefaultValue;
    }

    /// <summary>
    /// Starts every tool at once and waits for all. A tool that throws, or has not started after
    /// <see cref="ToolStartLimitSec"/>, is logged and left behind, so no tool can hold up the launch.
    /// </summary>
    async Task StartTools(bool optIn)
    {
        var starts = new Task[_privacyTrackingTools.Length];
        for (var i = 0; i < starts.Length; i++) starts[i] = StartTool(_privacyTrackingTools[i], optIn);
        await Task.WhenAll(starts);
    }

    static async Task StartTool(IPrivacyTrackingTool tool, bool optIn)
    {
        var name = tool.GetType().Name;
        try
        {
            var start = tool.Init(optIn);
            if (await Task.WhenAny(start, Awaitable.WaitForSecondsRealtime(ToolStartLimitSec).AsTask()) != start)
            {
                Log.Warning($"PrivacyTrackingConsent: {name} has not started after {ToolStartLimitSec:0} s; the launch goes on without it");
                return;
            }
            await start;
        }
        catch (Exception e)
        {
            Log.Error($"PrivacyTrackingConsent: {name} failed to start: {e.GetType().Name}: {e.Message}");
        }
    }

    public void OptIn() => Switch(static t => t.OptIn());

    public void OptOut() => Switch(static t => t.OptOut());

    // One failing tool must not keep the others from hearing the change.
    void Switch(Action<IPrivacyTrackingTool> change)
    {
        foreach (var tool in _privacyTrackingTools)
        {
            try
            {
                change(tool);
            }
            catch (Exception e)
            {
                Log.Error($"PrivacyTrackingConsent: {tool.GetType().Name} could not be switched: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
