using Engine;
using Engine.UI;

namespace App.Core;

/// <summary>
/// The launch screens' quiet "connecting…" line: it fades in only after a wait has lasted a moment, so a fast launch
/// never flashes it, and breathes slowly while the wait goes on.
/// </summary>
public sealed class UILaunchIndicator : Component
{
    public const string Connecting = "connecting…";

    /// <summary>Real seconds of waiting before the line shows.</summary>
    public const float ShowAfterSeconds = 0.4f;

    [SerializeField] Text? _mLabel = null;

    float _mWaitedSeconds;

    /// <summary>Set while the launch waits for an answer from the network.</summary>
    public bool Waiting { get; set; }

    /// <summary>Whether the line can be seen now.</summary>
    public bool Showing => _mLabel is { IsActiveAndEnabled: true } label && label.Color.A > 0f;

    protected override void OnCreate()
    {
        if (_mLabel is null) return;
        _mLabel.Value = Connecting;
        SetAlpha(0f);
    }

    protected override void OnUpdate()
    {
        _mWaitedSeconds = Waiting ? _mWaitedSeconds + Time.UnscaledDeltaTime : 0f;
        var shown = _mWaitedSeconds - ShowAfterSeconds;
        SetAlpha(shown <= 0f ? 0f : MathF.Min(1f, shown / 0.3f) * (0.75f + 0.25f * MathF.Cos(shown * 2.5f)));
    }

    void SetAlpha(float alpha)
    {
        if (_mLabel is null) return;
        var c = _mLabel.Color;
        _mLabel.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
