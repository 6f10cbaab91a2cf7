namespace Engine;

/// <summary>Hands finished web requests over to the game at the start of a frame, on the main thread.</summary>
internal sealed class WebRequestSystem : IEngineSystem
{
    readonly List<WebRequest> _inFlight = new();

    public int Order => -100;

    public int InFlight => _inFlight.Count;

    public void Track(WebRequest request) => _inFlight.Add(request);

    public void BeginFrame()
    {
        for (var i = _inFlight.Count - 1; i >= 0; i--)
            if (_inFlight[i].TryComplete()) _inFlight.RemoveAt(i);
    }
}
