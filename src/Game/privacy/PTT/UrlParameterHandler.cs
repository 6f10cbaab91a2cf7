using System.Text;
using Engine;

namespace QV.PTT;

/// <summary>
/// Reads the opt-out of a launch address ("tarsk://open?optout=1") when the game starts and whenever it is brought
/// back. The stored answer changes; the tools are switched at the next launch, when the consent flow starts them.
/// </summary>
public sealed class UrlParameterHandler : Component
{
    public const string OptoutKey = "optout";

    protected override void OnCreate() => SceneManager.DontDestroyOnLoad(SceneObject);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckUrlParameter();
    }

    public void CheckUrlParameter()
    {
        var text = AndroidUrlParameterHandler.GetUrlParameter();
        if (string.IsNullOrWhiteSpace(text)) return;
        Log.Info("#QVL: URLスキーム起動 : " + Printable(text));
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in text.Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length == 2) pairs[parts[0]] = parts[1];
        }
        if (!pairs.TryGetValue(OptoutKey, out var value)) return;
        if (value == "1")
        {
            Log.Info("#QVL: Optout");
            PrivacyTrackingConsentPrefs.DisapproveTracking();
        }
        else
        {
            Log.Info("#QVL: Optin");
            PrivacyTrackingConsentPrefs.ApproveTracking();
        }
        PrivacyTrackingConsentPrefs.ActivateConsentDialogShown();
    }

    // The address comes from outside: control characters must not start lines of their own in the log.
    static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var b = new StringBuilder(text.Length + 8);
        foreach (var c in text) b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        return b.ToString();
    }
}
