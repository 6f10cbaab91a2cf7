using Engine;
using Engine.UI;

namespace QV.QVL;

/// <summary>
/// The consent dialog of the game's template: the message, the publisher's links, agree and disagree. On a desktop
/// set to Japanese the buttons read in Japanese; otherwise the template's own labels stay.
/// </summary>
public sealed class DefaultDialog : Component, IDialog
{
    public const string AgreeJapanese = "同意する";
    public const string DisagreeJapanese = "同意しない";

    bool _isSelected;
    bool _isAgree;
    bool _mSaidOpen;
    [SerializeField] Text? _messageText = null;
    [SerializeField] Text? _developerText = null;
    [SerializeField] Text? _disagreeText = null;
    [SerializeField] Text? _agreeText = null;
    [SerializeField] Button? _agreeButton = null;
    [SerializeField] Button? _disagreeButton = null;

    protected override void OnCreate()
    {
        _agreeButton?.OnClick.AddListener(OnAgree);
        _disagreeButton?.OnClick.AddListener(OnDisagree);
    }

    // Laid out by now and drawn at the end of this frame: from here a press can land on the buttons.
    protected override void OnUpdate()
    {
        if (_mSaidOpen) return;
        _mSaidOpen = true;
        Log.Info("DefaultDialog: the consent dialog is open");
    }

    public void SetText(string messageText, string developerText)
    {
        if (_messageText is not null) _messageText.Value = messageText;
        if (_developerText is not null) _developerText.Value = developerText;
        if (Application.SystemLanguage != SystemLanguage.Japanese) return;
        if (_disagreeText is not null) _disagreeText.Value = DisagreeJapanese;
        if (_agreeText is not null) _agreeText.Value = AgreeJapanese;
    }

    public async Task<bool> WaitConsent()
    {
        while (!_isSelected) await Awaitable.WaitForSecondsRealtime(0.1);
        return _isAgree;
    }

    public void OnAgree()
    {
        _isSelected = true;
        _isAgree = true;
    }

    public void OnDisagree()
    {
        _isSelected = true;
        _isAgree = false;
    }
}
