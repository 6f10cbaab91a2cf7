using System.Globalization;
using Engine;
using Engine.Rendering;

/// <summary>
/// Saves a capture at twice the screen's resolution when the space key goes down (or when <see cref="TakeAShot"/>
/// is set), as "shot_" + the game time + ".png" in the data folder's captures folder.
/// </summary>
#pragma warning disable CS8981, IDE1006 // the component keeps the game's own lower-case name
public sealed class screenshot : Component
#pragma warning restore CS8981, IDE1006
{
    public const string CapturesFolder = "captures";

    public bool TakeAShot;

    /// <summary>Where the next capture goes: always inside the data folder, whatever the time reads.</summary>
    public static string PathFor(float gameTime) =>
        Path.Combine(Application.PersistentDataPath, CapturesFolder, "shot_" + gameTime.ToString(CultureInfo.InvariantCulture) + ".png");

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.Space) && !TakeAShot) return;
        TakeAShot = false;
        ScreenCapture.CaptureScreenshot(PathFor(Time.Now), 2);
    }
}
