namespace Services.Analytics;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>
/// The progression-analytics service: progression events (start, complete, fail of a named progression, with an
/// optional score), design events (a name), and three custom dimensions that go with every later event.
/// </summary>
public interface IProgressionAnalytics
{
    bool IsInitialized { get; }

    void Initialize();

    /// <summary>Event submission; off means no event is kept or sent, and waiting ones are forgotten.</summary>
    bool SubmissionEnabled { get; set; }

    /// <summary>Sets custom dimension 1, 2 or 3; other slots are refused.</summary>
    void SetCustomDimension(int slot, string value);

    void AddProgressionEvent(ProgressionStatus status, string progression, int? score = null);

    void AddDesignEvent(string eventName);
}
