using App.Core;
using Engine;

namespace Showcase;

/// <summary>
/// Waits for the title to be up with the curtain open, then puts the screens into the named state and, once any
/// animation has settled, stops game time so the screenshot catches a still picture.
/// </summary>
public sealed class ShowcaseDriver : Component
{
    public static readonly string[] Shots = ["title", "between", "settings", "settings-off", "play", "clear", "gameover", "offline", "curtain"];

    public string Shot = "title";
    public float CurtainThreshold = 0.5f;

    bool _started;
    float _since;

    protected override void OnUpdate()
    {
        var outGame = SceneManager.FindFirst<OutGameManager>();
        var curtain = SceneManager.FindFirst<SceneTransitionsController>();
        if (outGame is null || curtain is null) return;
        if (!_started)
        {
            if (outGame.CurrentStatus != OutGameManager.kStatus.Title || curtain.IsCoverActive) return;
            _started = true;
            Begin(outGame, curtain);
            return;
        }
        _since += Time.UnscaledDeltaTime;
        // the clear and game-over screens move on by themselves a second after their pop-in; hold them
        if (_since > 1.1f && Time.TimeScale > 0 && Shot is "clear" or "gameover") Time.TimeScale = 0;
    }

    void Begin(OutGameManager outGame, SceneTransitionsController curtain)
    {
        switch (Shot)
        {
            case "title":
                break;
            case "between":
                outGame.Title(true);
                break;
            case "settings":
                outGame.TitleController.OnClickSettings();
                break;
            case "settings-off":
                outGame.TitleController.OnClickSettings();
                Pemlib.SoundManager.Toggle();
                Pemlib.VibeHelper.Toggle();
                break;
            case "play":
            case "curtain":
                outGame.WillPlay();
                outGame.Play(true);
                outGame.ChangeProgress(0.55f);
                if (Shot == "curtain" && curtain.CoverImage is { } cover)
                {
                    cover.SceneObject.SetActive(true);
                    curtain.CoverMaterial?.SetFloat(SceneTransitionsController.ThresholdProperty, CurtainThreshold);
                }
                break;
            case "clear":
                outGame.WillPlay();
                outGame.Play(false);
                SceneManager.FindFirst<GameManager>()?.Clear_Debug();
                _since = -0.6f; // the hub waits its result delay before the screen shows
                break;
            case "gameover":
                outGame.WillPlay();
                outGame.GameOver();
                break;
            case "offline":
                outGame.Offline();
                break;
        }
    }
}
