namespace App.Core;

/// <summary>The scenes the game opens by name; scene assets under assets/Scenes carry the same names.</summary>
public static class SceneNames
{
    /// <summary>The first scene of a run: tracking consent and the tracking tools; it opens the root scene.</summary>
    public const string Consent = "AttScene";

    /// <summary>The managers of the whole run, the remote settings and the ad manager's start; it opens the splash (the app configuration's launch scene).</summary>
    public const string Root = "RootScene";

    /// <summary>The stage-list download and the first stage not cleared; it opens the play scene.</summary>
    public const string Splash = "SplashScene";

    /// <summary>The play scene with the hub; never left during a run.</summary>
    public const string Play = "RootPlayScene";

    /// <summary>The stage scene that the shipped stage list names for every stage.</summary>
    public const string Stage = "StageScene";
}
