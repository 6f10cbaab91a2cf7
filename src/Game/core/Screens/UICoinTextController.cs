/*
 * Reads the count from the stored user data each time; the status it subscribes to says only that
 * a redraw is due and whether to animate it.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using R3;

namespace App.Core;

/// <summary>Shows the stored coin count, rolling to a new count when a redraw with animation is requested.</summary>
public sealed class UICoinTextController : Component
{
    const float AnimationDuration = 0.2f;

    Text? _mText;

    public string Shown => _mText?.Value ?? "";

    protected override void OnCreate()
    {
        _mText = GetComponent<Text>();
        Write(UserDataHelper.GetHasCoin());
        // Tied to this component's life, so a later status does not reach a destroyed text.
        DisposeOnDestroy(PlayingDataManager.I.CoinDrawStatus.Subscribe(OnStatus));
    }

    void OnStatus(PlayingDataManager.kCoinDrawStatus status)
    {
        var coins = UserDataHelper.GetHasCoin();
        // A text that is inactive in the hierarchy gets the number at once, even when animation
        // was asked for.
        if (status == PlayingDataManager.kCoinDrawStatus.UpdateWithAnimation && SceneObject.ActiveInHierarchy && _mText is not null)
            _mText.NumberAnimation(AnimationDuration, coins, "", "");
        else
            Write(coins);
    }

    void Write(int coins)
    {
        if (_mText is not null) _mText.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}
