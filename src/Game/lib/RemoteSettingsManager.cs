/*
 * Gives typed access to this game's remote values by pairing each service key with a built-in
 * fallback. The getters ask the service on every call, so they keep no copy that could go stale.
 * The same keys and fallbacks feed GetDefaults, so a new setting needs a key, a default, a getter
 * and an entry there.
 */
using Engine;
using Pemlib;

/// <summary>This game's remote settings: the stage-list sheet, skin chances, the friend reward and the review prompt.</summary>
public sealed class RemoteSettingsManager : AbstractRemoteSettingsManager<RemoteSettingsManager>
{
    /// <summary>
    /// Inside this class the plain name Key means this nested type and hides the library's, which
    /// is why the test name below is written Pemlib.Key.TestName.
    /// </summary>
    public static class Key
    {
        public const string SheetName = "sheet_name";
        public const string SkinPercentagePerStage = "skin_percentage_per_stage";
        public const string FirstSkinPercentagePerStage = "first_skin_percentage_per_stage";
        public const string FriendRewardFrequency = "friend_reward_frequency";
        public const string FirstReviewStage = "first_review_stage";
        public const string ReviewFrequency = "review_frequency";
    }

    public static class DefaultValue
    {
        public const string SheetName = "a";
        public const int SkinPercentagePerStage = 20;
        /// <summary>
        /// Equal to SkinPercentagePerStage, so the two getters differ only once the service
        /// supplies a value for either key.
        /// </summary>
        public const int FirstSkinPercentagePerStage = 20;
        public const int FriendRewardFrequency = 4;
        public const int FirstReviewStage = 3;
        public const int ReviewFrequency = 4;
    }

    /// <summary>The development build always plays the "dev" sheet, whatever the service holds.</summary>
    public string GetSheetName() => SheetNameWithoutManager();

    /// <summary>The same answer where no manager is in the scenes (a play scene opened on its own).</summary>
    public static string SheetNameWithoutManager() =>
        Application.IsDevelopmentBuild ? "dev" : Service.GetString(Key.SheetName, DefaultValue.SheetName);

    public int GetSkinPercentagePerStage() => Service.GetInt(Key.SkinPercentagePerStage, DefaultValue.SkinPercentagePerStage);

    public int GetFirstSkinPercentagePerStage() => Service.GetInt(Key.FirstSkinPercentagePerStage, DefaultValue.FirstSkinPercentagePerStage);

    public int GetFriendRewardFrequency() => Service.GetInt(Key.FriendRewardFrequency, DefaultValue.FriendRewardFrequency);

    public int GetFirstReviewStage() => Service.GetInt(Key.FirstReviewStage, DefaultValue.FirstReviewStage);

    public int GetReviewFrequency() => Service.GetInt(Key.ReviewFrequency, DefaultValue.ReviewFrequency);

    /// <summary>
    /// Reports the sheet in use, so a development build sends "dev" rather than the service's
    /// value.
    /// </summary>
    public override Dictionary<string, object> GetSendAnalyticsSettings() => new()
    {
        [Key.SheetName] = GetSheetName(),
        [Pemlib.Key.TestName] = GetTestName(),
    };

    /// <summary>
    /// Holds the plain fallbacks, so the sheet is "a" here even in a development build.
    /// </summary>
    public override Dictionary<string, object> GetDefaults()
    {
        var defaults = new Dictionary<string, object>
        {
            [Key.SheetName] = DefaultValue.SheetName,
            [Key.SkinPercentagePerStage] = DefaultValue.SkinPercentagePerStage,
            [Key.FirstSkinPercentagePerStage] = DefaultValue.FirstSkinPercentagePerStage,
            [Key.FriendRewardFrequency] = DefaultValue.FriendRewardFrequency,
            [Key.FirstReviewStage] = DefaultValue.FirstReviewStage,
            [Key.ReviewFrequency] = DefaultValue.ReviewFrequency,
        };
        // Adds the settings shared through the base class to the same dictionary, after this
        // game's own entries.
        MergeCommonDefaults(defaults);
        return defaults;
    }
}
