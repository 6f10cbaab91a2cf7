namespace Services.Analytics;

/// <summary>The ad mediation layer's own reporting: one event per ad shown, by format ("banner", "interstitial" …).</summary>
public interface IAdImpressionReporter
{
    /// <summary>Off means no impression is kept or sent, and waiting ones are forgotten.</summary>
    bool Enabled { get; set; }

    void Impression(string format, string adUnitId);
}
