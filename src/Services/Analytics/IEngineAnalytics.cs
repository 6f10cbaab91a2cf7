namespace Services.Analytics;

/// <summary>
/// The engine vendor's analytics service: custom events, by name alone or with a parameter dictionary. Calls come
/// from the main thread and never wait; the events reach the services server later.
/// </summary>
public interface IEngineAnalytics
{
    /// <summary>Collection and sending; off means no event is kept or sent, and waiting ones are forgotten.</summary>
    bool Enabled { get; set; }

    void CustomEvent(string name);

    /// <summary>One event with the pairs in the dictionary's order.</summary>
    void CustomEvent(string name, IReadOnlyDictionary<string, object?> parameters);
}
