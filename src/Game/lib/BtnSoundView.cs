using R3;

namespace Pemlib;

/// <summary>The sound switch: redraws from the switch and starts or stops the music with it.</summary>
public sealed class BtnSoundView : BtnToggleView
{
    protected override void OnStart()
    {
        if (SoundManager.I is { } sound)
        {
            DisposeOnDestroy(sound.ObservableEnable.Subscribe(flg =>
            {
                Redraw(flg);
                if (flg) SoundManager.I?.PlayBgm();
                else SoundManager.I?.StopBgm();
            }));
        }
        base.OnStart();
    }

    public override void Click() => SoundManager.Toggle();
}
