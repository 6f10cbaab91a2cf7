/*
 * Shows one full-screen ad at a time and tells the mediation when it is clicked, earned or closed.
 * The scene objects are built once, hidden, and reused: Show fills them for a unit, Update must
 * then be called each frame with the time passed, and Close hides them again. Unit is the state
 * the methods share: null means nothing is showing, and Update, Close and Click then do nothing.
 * _elapsed drives the countdown, the progress bar and the close button.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Services.Ui;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;

namespace Services.Ads;

/// <summary>
/// The interstitial and the rewarded video: the whole window darkened, the creative (a clip plays, a picture
/// stands) with its title, line and a play button. An interstitial's close button appears after
/// <see cref="AdOptions.InterstitialCloseDelay"/>; a rewarded video counts down <see cref="AdOptions.RewardedSeconds"/>
/// and earns its reward only at zero; its close button is there from the start, and closing early earns nothing.
/// </summary>
internal sealed class AdFullScreenView
{
    readonly DesktopAdMediation _ads;
    readonly SceneObject _root;
    readonly Image _picture;
    readonly VideoPlayer _player;
    readonly Text _title;
    readonly Text _body;
    readonly Text _countdown;
    readonly Text _hint;
    readonly SceneObject _close;
    readonly Image _progress;
    float _elapsed;
    /// <summary>
    /// Set once per showing when the countdown ends, and handed to the mediation on closing.
    /// </summary>
    bool _earned;

    public AdFullScreenView(Transform parent, DesktopAdMediation ads)
    {
        _ads = ads;
        _root = ServiceUi.Fill("FullScreenAd", parent);
        // the shade takes every touch, so nothing of the game under it reacts
        ServiceUi.Image(_root, new Color(0.05f, 0.06f, 0.1f, 1f), raycast: true);
        var bar = ServiceUi.Rect("Progress", _root.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 10));
        _progress = ServiceUi.Image(bar, ServiceUi.Badge);
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _countdown = ServiceUi.Text(ServiceUi.Rect("Countdown", _root.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(110, -34), new Vector2(480, 64)),
            "", 40, Color.White, TextAnchor.MiddleLeft);
        ServiceUi.AdBadge(_root.Transform, new Vector2(0, 1), new Vector2(60, -66));
        _close = ServiceUi.Button("Close", _root.Transform, new Vector2(1, 1), new Vector2(-64, -66), new Vector2(84, 84), new Color(1f, 1f, 1f, 0.18f), "×", 64, Close).SceneObject;

        var pictureObj = ServiceUi.Rect("Creative", _root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 150), new Vector2(700, 780));
        _picture = ServiceUi.Image(pictureObj, Color.White);
        _picture.PreserveAspect = true;
        _player = pictureObj.AddComponent<VideoPlayer>();
        // The player has no clip yet; Show starts it once one is set.
        _player.PlayOnAwake = false;
        // The clip may be shorter than the countdown, which runs on _elapsed and not on the clip's
        // length.
        _player.IsLooping = true;

        _title = ServiceUi.Text(ServiceUi.Rect("Title", _root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -300), new Vector2(700, 76)),
            "", 56, Color.White, TextAnchor.MiddleCenter);
        _body = ServiceUi.Text(ServiceUi.Rect("Body", _root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -365), new Vector2(700, 50)),
            "", 32, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleCenter);
        ServiceUi.Button("Play", _root.Transform, new Vector2(0.5f), new Vector2(0, -460), new Vector2(380, 104), ServiceUi.Accent, "PLAY NOW", 44, Click);
        _hint = ServiceUi.Text(ServiceUi.Rect("Hint", _root.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(700, 44)),
            "", 28, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleCenter);
        _root.SetActive(false);
    }

    public AdUnit? Unit { get; private set; }

    bool IsRewarded => Unit?.Format == AdFormat.Rewarded;

    /// <summary>
    /// Clears everything left from the previous ad before the new one appears, the time and the
    /// earned flag included, so no reward carries over.
    /// </summary>
    public void Show(AdUnit unit)
    {
        Unit = unit;
        _elapsed = 0f;
        _earned = false;
        _title.Value = unit.Creative?.Title ?? "";
        _body.Value = unit.Creative?.Text ?? "";
        _player.Stop();
        _player.Clip = unit.Clip;
        _picture.Sprite = unit.Picture is { } picture ? new Sprite(picture) : null;
        if (unit.Clip is not null) _player.Play();
        _root.SetActive(true);
        // A step of zero sets the labels, bar and close button at once; otherwise they would show
        // the last ad's state until the next frame.
        Update(0f);
    }

    public void Update(float dt)
    {
        if (Unit is null) return;
        _elapsed += dt;
        // Puts the video's texture in place of the still picture once the player has one. The
        // comparison avoids making a new sprite on every frame.
        if (_player.TargetTexture is { } frame && _picture.Sprite?.Texture != frame) _picture.Sprite = new Sprite(frame);
        if (IsRewarded)
        {
            // The lower bound keeps the division below from dividing by zero when the option is 0.
            var total = MathF.Max(0.01f, _ads.Options.RewardedSeconds);
            var left = total - _elapsed;
            if (!_earned && left <= 0f)
            {
                // Set before the call, so the reward is reported once per showing, and while the
                // ad is still open.
                _earned = true;
                _ads.OnRewardEarned(Unit);
            }
            // With 15 seconds set and 4.2 passed, the bar stands at 0.28 and the label says 11.
            _progress.FillAmount = Math.Clamp(_elapsed / total, 0f, 1f);
            _countdown.Value = _earned ? "Reward earned" : "Reward in " + Seconds(left);
            _hint.Value = _earned ? "Close the video to collect it" : "Watch to the end to earn the reward";
            _close.SetActive(true);
        }
        else
        {
            var delay = _ads.Options.InterstitialCloseDelay;
            var left = delay - _elapsed;
            // A delay of zero or less means a full bar and a close button from the first update,
            // without a division by zero.
            _progress.FillAmount = delay <= 0 ? 1f : Math.Clamp(_elapsed / delay, 0f, 1f);
            _countdown.Value = left > 0 ? "Close in " + Seconds(left) : "";
            _hint.Value = "";
            _close.SetActive(left <= 0);
        }
    }

    /// <summary>
    /// Rounds up, so 0.2 seconds left still reads 1 and 0 is not shown while time remains.
    /// </summary>
    static string Seconds(float left) => ((int)MathF.Ceiling(MathF.Max(0f, left))).ToString(CultureInfo.InvariantCulture);

    /// <summary>The close button (or a test standing in for it).</summary>
    public void Close()
    {
        if (Unit is not { } unit) return;
        // During an interstitial's delay the button is hidden, and a call from code is refused
        // just like a press.
        if (!_close.ActiveSelf) return;
        // Cleared before the mediation is told, so a second Close does nothing and the callback
        // finds the view already free. The local unit keeps the closed ad for that last call.
        Unit = null;
        _player.Stop();
        _player.Clip = null;
        _picture.Sprite = null;
        _root.SetActive(false);
        _ads.OnFullScreenClosed(unit, _earned);
    }

    public bool CloseVisible => Unit is not null && _close.ActiveSelf;

    /// <summary>
    /// Only reports the click; the view stays as it is unless the mediation acts on it.
    /// </summary>
    void Click()
    {
        if (Unit is { } unit) _ads.OnClicked(unit);
    }
}
