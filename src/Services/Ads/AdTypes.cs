namespace Services.Ads;

public enum AdFormat
{
    Banner,
    Rectangle,
    Interstitial,
    Rewarded,
}

/// <summary>Where a banner or rectangle sits on the screen.</summary>
public enum AdPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>Why a load or a show failed; logs print the name.</summary>
public enum AdErrorCode
{
    Unspecified,
    NoFill,
    NetworkError,
    NetworkTimeout,
    InvalidCreative,
    NotReady,
    AlreadyShowing,
    DisplayFailed,
    InvalidAdUnitId,
}

public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Code} ({Message})";
}

public sealed record AdReward(string Label, int Amount);

/// <summary>What a unit is doing; the mediation debugger lists it.</summary>
public enum AdUnitState
{
    Idle,
    Loading,
    Ready,
    Showing,
    Failed,
}
