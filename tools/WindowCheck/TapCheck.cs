using Engine;
using Engine.Raylib;

namespace WindowCheck;

/// <summary>
/// `window-check --taps N`: opens an empty window at a few frames a second, so that a click or a key tap sent from
/// outside (xdotool) begins and ends between two frames, and counts the taps the game sees. Passes when it has
/// seen N clicks (a touch that began and ended) and N presses of the space bar; fails after 30 s.
/// </summary>
public static class TapCheck
{
    sealed class TapCounter : Component
    {
        public int Clicks, Keys;

        protected override void OnUpdate()
        {
            var input = EngineContext.Current.Input;
            if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Ended) Clicks++;
            if (input.GetKeyDown(Key.Space)) Keys++;
        }
    }

    public static int Run(int taps, int fps)
    {
        TapCounter? counter = null;
        var options = new RaylibRunOptions
        {
            Engine = new EngineOptions { LogToFile = false },
            Title = "window check taps",
            WindowWidth = 450,
            WindowHeight = 800,
            FrameRate = fps,
            Frames = 30 * fps,
            BeforeExit = _ =>
            {
                Console.WriteLine($"window-check: {counter!.Clicks} clicks and {counter.Keys} key taps seen, {taps} of each sent");
                return counter.Clicks == taps && counter.Keys == taps ? 0 : 1;
            },
        };
        return RaylibHost.Run(options, ctx =>
        {
            var obj = new SceneObject("TapCounter");
            SceneManager.DontDestroyOnLoad(obj);
            counter = obj.AddComponent<TapCounter>();
            // Done once every tap has come in, and a moment more in case one more would.
            var done = obj.AddComponent<QuitWhen>();
            done.Condition = () => counter.Clicks >= taps && counter.Keys >= taps;
        });
    }

    sealed class QuitWhen : Component
    {
        public Func<bool> Condition = () => false;
        int _after = -1;

        protected override void OnUpdate()
        {
            if (_after < 0 && Condition()) _after = Time.FrameCount + 3;
            if (_after >= 0 && Time.FrameCount >= _after) Application.Quit();
        }
    }
}
