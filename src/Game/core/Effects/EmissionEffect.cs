/*
 * Flash builds a tween sequence that waits, switches emission on at black, then raises the colour
 * each step. The sequence is kept in a field so that a later Flash or Cancel can stop it. Both do
 * nothing until OnStart has found a renderer.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweens;

namespace App.Core;

/// <summary>Makes the renderer on its object glow: the emission colour rises from black to white × intensity and stays.</summary>
public sealed class EmissionEffect : Component
{
    public const string EmissionKeyword = "_EMISSION";
    public const string EmissionColor = "_EmissionColor";

    [SerializeField] float _Intensity = 0.7f;
    Sequence? _mSequence;
    Renderer? _mRenderer;

    public float Intensity => _Intensity;

    protected override void OnStart() => _mRenderer = GetComponent<Renderer>();

    /// <summary>
    /// Read when Flash is called, so a rise already scheduled keeps its old peak.
    /// </summary>
    public void SetIntensity(float value) => _Intensity = value;

    public void Flash(float duration, float delay)
    {
        if (_mRenderer is not { } renderer) return;
        // Stops an earlier flash, waiting or rising, so two sequences never write the same colour.
        _mSequence?.Kill();
        var seq = Tween.Sequence().SetTarget(this);
        seq.AppendInterval(delay);
        seq.AppendCallback(() =>
        {
            foreach (var m in renderer.Materials)
            {
                m.EnableKeyword(EmissionKeyword);
                m.SetColor(EmissionColor, Color.White * 0f);
            }
        });
        seq.Append(Tween.Float(0f, _Intensity, duration, v =>
        {
            foreach (var m in renderer.Materials) m.SetColor(EmissionColor, Color.White * v);
        }));
        _mSequence = seq;
    }

    public void Cancel()
    {
        // The field stays set after the rise ends, so a finished glow can be cancelled too.
        if (_mRenderer is not { } renderer || _mSequence is null) return;
        _mSequence.Kill();
        _mSequence = null;
        var first = renderer.Material;
        first.DisableKeyword(EmissionKeyword);
        first.SetColor(EmissionColor, Color.Black);
    }
}
