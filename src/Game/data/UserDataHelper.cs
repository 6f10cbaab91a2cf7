using Engine;

/// <summary>
/// The only code that reads and writes the player's stored data. Every write is saved at once, so a change is
/// durable when the call returns. Absent keys read as the defaults of the key table.
/// </summary>
public static class UserDataHelper
{
    static void SetInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    static bool IsOne(string key) => PlayerPrefs.HasKey(key) && PlayerPrefs.GetInt(key, 0) == 1;

    /// <summary>True while "first_launch" holds 0 (absent counts as 0).</summary>
    public static bool IsFirstLaunch
    {
        get => PlayerPrefs.GetInt(PlayerPrefKeys.FirstLaunch, 0) == 0;
        set => SetInt(PlayerPrefKeys.FirstLaunch, value ? 0 : 1);
    }

    public static bool IsSound() => PlayerPrefs.GetInt(PlayerPrefKeys.Sound, 1) == 1;

    public static void SetIsSound(bool flg) => SetInt(PlayerPrefKeys.Sound, flg ? 1 : 0);

    public static bool IsVibe() => PlayerPrefs.GetInt(PlayerPrefKeys.Vibe, 1) == 1;

    public static void SetIsVibe(bool flg) => SetInt(PlayerPrefKeys.Vibe, flg ? 1 : 0);

    public static bool IsClear(int stageNo) => IsOne(PlayerPrefKeys.IsClear(stageNo));

    public static void SetIsClear(int stageNo) => SetInt(PlayerPrefKeys.IsClear(stageNo), 1);

    public static bool IsFirstPlay(int stageNo) => !IsOne(PlayerPrefKeys.AlreadyPlay(stageNo));

    public static void AlreadyPlay(int stageNo) => SetInt(PlayerPrefKeys.AlreadyPlay(stageNo), 1);

    public static bool IsFirstClear(int stageNo) => !IsOne(PlayerPrefKeys.AlreadyClear(stageNo));

    public static void AlreadyClear(int stageNo) => SetInt(PlayerPrefKeys.AlreadyClear(stageNo), 1);

    /// <summary>The most stars a clear of the stage has earned, 0 before its first clear.</summary>
    public static int GetBestStars(int stageNo) => Math.Clamp(PlayerPrefs.GetInt(PlayerPrefKeys.BestStars(stageNo), 0), 0, 3);

    /// <summary>Keeps the better of the stored stars and these; true when these beat the old best.</summary>
    public static bool RecordStars(int stageNo, int stars)
    {
        stars = Math.Clamp(stars, 0, 3);
        if (stars <= GetBestStars(stageNo)) return false;
        SetInt(PlayerPrefKeys.BestStars(stageNo), stars);
        return true;
    }

    public static int GetHasCoin() => PlayerPrefs.GetInt(PlayerPrefKeys.HasCoin, 0);

    /// <summary>Adds (or with a negative number takes) coins; the stored count never goes below 0.</summary>
    public static void AddHasCoin(int add)
    {
        var sum = unchecked(GetHasCoin() + add);
        SetInt(PlayerPrefKeys.HasCoin, Math.Max(0, sum));
    }

    public static string GetDlVersion() => PlayerPrefs.GetString(PlayerPrefKeys.DlVersion, Application.Version);

    public static void SetDlVersion(string version)
    {
        PlayerPrefs.SetString(PlayerPrefKeys.DlVersion, version);
        PlayerPrefs.Save();
    }

    public static float GetSkinProgress() => PlayerPrefs.GetFloat(PlayerPrefKeys.SkinProgress, 0f);

    /// <summary>Adds a percentage towards the next skin; at 1 or more it reports full, stores 0 and returns 1.</summary>
    public static float AddSkinProgress(int addPercentage, out bool isFull)
    {
        var fraction = addPercentage / 100f + GetSkinProgress();
        fraction = MathF.Min(fraction, 1f);
        isFull = fraction >= 1f;
        PlayerPrefs.SetFloat(PlayerPrefKeys.SkinProgress, isFull ? 0f : fraction);
        PlayerPrefs.Save();
        return fraction;
    }

    public static void SetShowFirstSkin() => SetInt(PlayerPrefKeys.AlreadyShownFirstSkin, 1);

    public static bool AlreadyShownFirstSkin() => IsOne(PlayerPrefKeys.AlreadyShownFirstSkin);

    /// <summary>The selected skin comes from the running game's store for every body; the stored key is not read.</summary>
    public static int SelectedSkinId(kSkinBody skinBody) => (int)PlayingDataManager.I.CharaSkin;

    public static void SetSelectedSkinId(kSkinBody skinBody, int skinId) => SetInt(PlayerPrefKeys.SelectedSkin(skinBody), skinId);

    public static kSkinStatus SkinStatus(kSkinBody skinBody, int skinId) =>
        (kSkinStatus)PlayerPrefs.GetInt(PlayerPrefKeys.SkinStatus(skinBody, skinId), (int)kSkinStatus.Lock);

    public static void SetSkinStatus(kSkinBody skinBody, int skinId, kSkinStatus status) =>
        SetInt(PlayerPrefKeys.SkinStatus(skinBody, skinId), (int)status);

    public static int GetAnalyticsCount(string key) => PlayerPrefs.GetInt(CounterKey(key), 0);

    /// <summary>Counts one more of the named event; the first call returns 1.</summary>
    public static int IncrementAnalyticsCount(string key)
    {
        var next = GetAnalyticsCount(key) + 1;
        SetInt(CounterKey(key), next);
        return next;
    }

    static string CounterKey(string name) => "c_" + name;

}
