namespace Engine;

/// <summary>Hands finished web requests over to the game at the start of a frame, on the main thread.</summary>
internal sealed class WebRequestSystem : IEngineSystem
{
    readonly List<WebRequest> _inFlight = new();

    public int Order => -100;

    public int InFlight => _inFlight.Count;

    public void Track(WebRequest request) => _inFlight.Add(request);

    /// <summary>Blocks until every transfer in flight has ended or <paramref name="max"/> has passed (test hosts only).</summary>
    public bool WaitAll(TimeSpan max)
    {
        var transfers = _inFlight.Select(r => r.Transfer).OfType<Task>().ToArray();
        try
        {
            return transfers.Length == 0 || Task.WaitAll(transfers, max);
        }
        catch (AggregateException)
        {
            return true; // a failed transfer has ended too; its error shows on the request
        }
    }

    public void BeginFrame()
    {
        for (var i = _inFlight.Count - 1; i >= 0; i--)
            if (_inFlight[i].TryComplete()) _inFlight.RemoveAt(i);
    }
}
