using System.Globalization;
using Engine;
using Engine.Content;
using Pemlib;

namespace QV.PTT;

/// <summary>
/// The publisher's name, legal pages and tracking server (resource asset, e.g. "Privacy/DeveloperInfo"). An empty
/// domain means the publisher's services of this build (the app configuration's address), which is how the desktop
/// game reaches its own services server, plain http on this machine included.
/// </summary>
public sealed class PrivacyTrackingDeveloperInfo
{
    public const string NameSpecifier = "%D_NAME%";
    public const string PrivacyPolicyUrlSpecifier = "%P_LINK%";
    public const string TermsOfServiceUrlSpecifier = "%T_LINK%";

    public const string DeveloperLinksFormat =
        "<line-height=110%><b>%D_NAME%</b><size=80%>\n"
        + "<link=%T_LINK%><#0000FF><u>Terms of Service</u></link>\n"
        + "<link=%P_LINK%><#0000FF><u>Privacy Policy</u></link><#000>";

    [SerializeField] string _name = "";
    [SerializeField] string _domain = "";
    [SerializeField] string _privacyPolicyUrl = "";
    [SerializeField] string _termsOfServiceUrl = "";

    public PrivacyTrackingDeveloperInfo()
    {
    }

    public PrivacyTrackingDeveloperInfo(string name, string domain, string privacyPolicyUrl, string termsOfServiceUrl)
    {
        _name = name;
        _domain = domain;
        _privacyPolicyUrl = privacyPolicyUrl;
        _termsOfServiceUrl = termsOfServiceUrl;
    }

    public string Name => _name;
    public string Domain => _domain;
    public string PrivacyPolicyUrl => _privacyPolicyUrl;
    public string TermsOfServiceUrl => _termsOfServiceUrl;

    /// <summary>The consent check, with the millisecond of the local clock as a cache buster (0 to 999).</summary>
    public string TrackingUrl
    {
        get
        {
            var nocache = DateTime.Now.Millisecond.ToString(CultureInfo.InvariantCulture);
            return _domain.Length > 0
                ? string.Format(CultureInfo.InvariantCulture, "https://{0}/apps/tracking/?nocache={1}", _domain, nocache)
                : AppConfigReader.Instance.ServicesUrl + "apps/tracking/?nocache=" + nocache;
        }
    }

    public string DebugTrackingUrl => TrackingUrl + "&debug_area=FR";

    public string ApplyDeveloperInfoToDialogFormatText(string format) =>
        format.Replace(NameSpecifier, _name, StringComparison.Ordinal)
            .Replace(PrivacyPolicyUrlSpecifier, _privacyPolicyUrl, StringComparison.Ordinal)
            .Replace(TermsOfServiceUrlSpecifier, _termsOfServiceUrl, StringComparison.Ordinal);

    public string GetDeveloperLinksText() => ApplyDeveloperInfoToDialogFormatText(DeveloperLinksFormat);

    /// <summary>Makes the asset loadable from content by resource path (assets/Resources/PATH.json).</summary>
    internal static void RegisterAsset() => Resources.RegisterJsonAsset(root =>
    {
        var info = new PrivacyTrackingDeveloperInfo();
        ContentValues.Populate(info, root);
        return info;
    });
}
