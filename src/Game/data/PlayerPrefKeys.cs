/// <summary>Every stored key of the player's data. Numbers are plain decimal (stage 12 → is_clear_12).</summary>
public static class PlayerPrefKeys
{
    public static readonly string HasCoin = "has_coin";
    public static readonly string FirstLaunch = "first_launch";
    public static readonly string DlVersion = "dl_version";
    public static readonly string SkinProgress = "skin_progress";
    public static readonly string AlreadyShownFirstSkin = "already_shown_first_skin";
    public static readonly string Sound = "is_sound";
    public static readonly string Vibe = "is_vibe";

    public static string IsClear(int stageNo) => "is_clear_" + Num(stageNo);

    public static string AlreadyPlay(int stageNo) => "already_play_" + Num(stageNo);

    public static string AlreadyClear(int stageNo) => "already_clear_" + Num(stageNo);

    public static string BestStars(int stageNo) => "best_stars_" + Num(stageNo);

    /// <summary>
    /// The key is built from the enum member's own name in lower case, so renaming a member changes
    /// the key and values stored under the old one are no longer found.
    /// </summary>
    public static string SelectedSkin(kSkinBody skinBody) => "skin_" + skinBody.ToString().ToLowerInvariant();

    /// <summary>
    /// The id follows the selected-skin key with no separator: id 3 gives that key plus "3".
    /// </summary>
    public static string SkinStatus(kSkinBody skinBody, int id) => SelectedSkin(skinBody) + Num(id);

    /// <summary>
    /// The invariant culture keeps a key identical whatever the device's language, which could
    /// otherwise change a negative number's sign.
    /// </summary>
    static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
