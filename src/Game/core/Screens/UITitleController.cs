/*
 * Button clicks arrive through listeners added once at creation and leave through the two delegate
 * fields, which the owner fills in. One flag, changed together with the settings container, blocks
 * start and skin while the panel is open.
 */
using Engine;
using Engine.UI;

/// <summary>
/// The title screen. The launch-style title (not between stages) also shows the objects of
/// <c>_mNeedShowObjectAtTitle</c>. While the settings panel is open the start and skin buttons do nothing.
/// </summary>
public sealed class UITitleController : Component
{
    public delegate void Delegate();
    [SerializeField] SceneObject? _mSettingsContainerObject = null;
    [SerializeField] SceneObject[] _mNeedShowObjectAtTitle = [];
    [SerializeField] QVHouseAdController? _mHouseAd = null;

    /// <summary>
    /// Hide does not clear this, so a panel left open is still open, and still blocks start and
    /// skin, at the next Show.
    /// </summary>
    bool _mIsShowSettings;

    // The buttons that call the operations below.

    [SerializeField]
    Button? _StartButton = null;

    [SerializeField]
    Button? _SkinButton = null;

    [SerializeField]
    Button? _SettingsButton = null;

    [SerializeField]
    Button? _SettingsCloseButton = null;

    /// <summary>
    /// While no handler is set, a click on the button does nothing.
    /// </summary>
    public Delegate? DelegateOnStart;
    public Delegate? DelegateOnSkin;

    public bool IsShowSettings => _mIsShowSettings;

    protected override void OnCreate()
    {
        // Closes a panel the scene may have left active, to match the flag, which starts false.
        _mSettingsContainerObject?.SetActive(false);
        _StartButton?.OnClick.AddListener(OnClickStart);
        _SkinButton?.OnClick.AddListener(OnClickSkin);
        _SettingsButton?.OnClick.AddListener(OnClickSettings);
        _SettingsCloseButton?.OnClick.AddListener(OnClickSettingsClose);
    }

    public void Show(bool isPlaying)
    {
        // Runs in both cases: between stages it also switches off what an earlier launch-style
        // title had shown.
        foreach (var obj in _mNeedShowObjectAtTitle) obj?.SetActive(!isPlaying);
        SceneObject.SetActive(true);
        // Comes after the activation, so the house ad starts with this screen's object already
        // active.
        if (!isPlaying) _mHouseAd?.PlayRandom();
    }

    public void Hide() => SceneObject.SetActive(false);

    public void OnClickStart()
    {
        if (!_mIsShowSettings) DelegateOnStart?.Invoke();
    }

    public void OnClickSkin()
    {
        if (!_mIsShowSettings) DelegateOnSkin?.Invoke();
    }

    public void OnClickSettings()
    {
        _mIsShowSettings = true;
        _mSettingsContainerObject?.SetActive(true);
    }

    public void OnClickSettingsClose()
    {
        _mIsShowSettings = false;
        _mSettingsContainerObject?.SetActive(false);
    }
}
