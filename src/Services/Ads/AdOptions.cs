namespace Services.Ads;

/// <summary>How the desktop ad service runs: where creatives come from, its timings and the test faults.</summary>
public sealed class AdOptions
{
    /// <summary>The services server (creatives under /ads/…, impression reports); none: only the bundled set.</summary>
    public Uri? ServicesUrl { get; set; }

    /// <summary>Where downloaded creatives are kept between runs; none: they are not downloaded.</summary>
    public string? CacheFolder { get; set; }

    public AdFaults Faults { get; set; } = AdFaults.None;
    public AdConsent Consent { get; set; } = new();

    /// <summary>Game seconds a load takes at least, as an ad network round trip would.</summary>
    public float LoadSeconds { get; set; } = 0.8f;

    /// <summary>A load that has not finished after this many game seconds fails with a time-out.</summary>
    public float LoadTimeoutSeconds { get; set; } = 10f;

    /// <summary>Game seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 5f;

    /// <summary>Game seconds a rewarded video must be watched to earn the reward.</summary>
    public float RewardedSeconds { get; set; } = 10f;

    /// <summary>Largest creative file taken from the server.</summary>
    public long MaxCreativeBytes { get; set; } = 16L * 1024 * 1024;

    /// <summary>Real seconds a request to the server may take.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(5);
}

/// <summary>Test faults: every load fails, or every show fails, so the retry and failure paths can be seen.</summary>
public sealed record AdFaults(bool FailLoads, bool FailShows)
{
    public static readonly AdFaults None = new(false, false);

    /// <summary>"load" or "show" (the command line's --ads-fail value).</summary>
    public static AdFaults Parse(string value) => value switch
    {
        "load" => new AdFaults(true, false),
        "show" => new AdFaults(false, true),
        _ => throw new FormatException($"--ads-fail takes load or show, not \"{value}\""),
    };
}
