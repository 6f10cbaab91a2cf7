namespace Services.Ads;

/// <summary>
/// The events of a banner or rectangle. The mediation raises them on the main thread, in the frame loop, never
/// inside the call that caused them.
/// </summary>
public class AdViewEvents
{
    public event Action<string>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string>? Clicked;
    public event Action<string>? Expanded;
    public event Action<string>? Collapsed;

    public void RaiseLoaded(string unit) => Loaded?.Invoke(unit);
    public void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);
    public void RaiseClicked(string unit) => Clicked?.Invoke(unit);
    public void RaiseExpanded(string unit) => Expanded?.Invoke(unit);
    public void RaiseCollapsed(string unit) => Collapsed?.Invoke(unit);
}

/// <summary>The events of an interstitial, delivered like <see cref="AdViewEvents"/>.</summary>
public class FullScreenAdEvents
{
    public event Action<string>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string>? Displayed;
    public event Action<string, AdError>? DisplayFailed;
    public event Action<string>? Clicked;
    public event Action<string>? Hidden;

    public void RaiseLoaded(string unit) => Loaded?.Invoke(unit);
    public void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);
    public void RaiseDisplayed(string unit) => Displayed?.Invoke(unit);
    public void RaiseDisplayFailed(string unit, AdError error) => DisplayFailed?.Invoke(unit, error);
    public void RaiseClicked(string unit) => Clicked?.Invoke(unit);
    public void RaiseHidden(string unit) => Hidden?.Invoke(unit);
}

/// <summary>A rewarded video's events: those of an interstitial and the reward, which comes before Hidden.</summary>
public sealed class RewardedAdEvents : FullScreenAdEvents
{
    public event Action<string, AdReward>? ReceivedReward;

    public void RaiseReceivedReward(string unit, AdReward reward) => ReceivedReward?.Invoke(unit, reward);
}
