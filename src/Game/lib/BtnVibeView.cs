/*
 * Redraws from VibeHelper's observable, so a press only toggles the setting and leaves the picture
 * alone.
 */
using R3;

namespace Pemlib;

/// <summary>The vibration switch.</summary>
public sealed class BtnVibeView : BtnToggleView
{
    protected override void OnStart()
    {
        DisposeOnDestroy(VibeHelper.I.ObservableEnable.Subscribe(Redraw));
        base.OnStart();
    }

    public override void Click() => VibeHelper.Toggle();
}
