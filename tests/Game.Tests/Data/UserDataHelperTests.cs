/*
 * Checks what UserDataHelper stores and reads back: defaults, durability, coin clamping, flags,
 * key spelling, skin progress and analytics counters. The helper and PlayerPrefs are static, so a
 * test that touches stored values first builds a HeadlessHost and then calls them without passing
 * it on. Several tests write through one side and read through the other, a raw key against a
 * helper method, which ties the helper to the exact key names. Only the durability test uses a
 * real folder, which it opens again with a second host.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Data;

public class UserDataHelperTests
{
    /// <summary>
    /// Tests that give no path count on starting with nothing stored. The version is fixed because
    /// GetDlVersion must return it while no version has been saved.
    /// </summary>
    static HeadlessHost NewHost(string? dataPath = null) =>
        new(new EngineOptions { Version = "2.3.4", DataPath = dataPath ?? "" });

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var host = NewHost();
        Assert.True(UserDataHelper.IsFirstLaunch);
        Assert.Equal("2.3.4", UserDataHelper.GetDlVersion());
        Assert.Equal(0, UserDataHelper.GetHasCoin());
        Assert.False(UserDataHelper.IsClear(1));
        Assert.True(UserDataHelper.IsSound());
        Assert.True(UserDataHelper.IsVibe());
        Assert.True(UserDataHelper.IsFirstPlay(1));
        Assert.True(UserDataHelper.IsFirstClear(1));
        Assert.Equal(kSkinStatus.Lock, UserDataHelper.SkinStatus(kSkinBody.Player, 3));
        Assert.Equal(0f, UserDataHelper.GetSkinProgress());
    }

    [Fact]
    public void Writes_are_durable_when_the_call_returns()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tarsk-udh-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The first host closes at the end of this block, so the later reads through a new
            // host must come from the folder.
            using (var host = NewHost(dir))
            {
                UserDataHelper.IsFirstLaunch = false;
                UserDataHelper.SetDlVersion("1.0.0");
                UserDataHelper.SetIsClear(12);
                UserDataHelper.AddHasCoin(25);
                UserDataHelper.SetIsSound(false);
                UserDataHelper.SetIsVibe(false);
                // Another process opening the same folder sees the values without any further save.
                using var other = new Engine.Storage.PreferenceStore(dir, _ => { });
                // The flag is stored inverted: setting IsFirstLaunch to false writes 1.
                Assert.Equal(1, other.GetInt("first_launch"));
                Assert.Equal(1, other.GetInt("is_clear_12"));
                Assert.Equal(25, other.GetInt("has_coin"));
                // The fallback of 1 matters: a missing key would read 1 and fail, so only a stored
                // 0 passes.
                Assert.Equal(0, other.GetInt("is_sound", 1));
            }
            // Declared inside the try, so this host is disposed before the finally block deletes
            // its folder.
            using var again = NewHost(dir);
            Assert.False(UserDataHelper.IsFirstLaunch);
            Assert.Equal("1.0.0", UserDataHelper.GetDlVersion());
            Assert.True(UserDataHelper.IsClear(12));
            Assert.False(UserDataHelper.IsSound());
            Assert.False(UserDataHelper.IsVibe());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(3, -5, 0)]
    [InlineData(3, 10, 13)]
    [InlineData(0, -1, 0)]
    [InlineData(int.MaxValue, 1, 0)] // wraps negative in 32-bit arithmetic, so 0 is stored
    public void Coins_never_go_below_zero(int start, int add, int expected)
    {
        using var host = NewHost();
        // The start value goes in under the raw key, so only the addition under test goes through
        // AddHasCoin. For example 3 - 5 gives -2, which is stored as 0.
        PlayerPrefs.SetInt("has_coin", start);
        UserDataHelper.AddHasCoin(add);
        Assert.Equal(expected, UserDataHelper.GetHasCoin());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void Only_the_value_one_counts_as_stored_flag(int stored, bool flagged)
    {
        using var host = NewHost();
        PlayerPrefs.SetInt("already_play_4", stored);
        PlayerPrefs.SetInt("already_clear_4", stored);
        PlayerPrefs.SetInt("is_clear_4", stored);
        // The two "already" keys are read inverted and is_clear directly. A stored 2 therefore
        // means first play, first clear and not cleared, just as 0 does.
        Assert.Equal(!flagged, UserDataHelper.IsFirstPlay(4));
        Assert.Equal(!flagged, UserDataHelper.IsFirstClear(4));
        Assert.Equal(flagged, UserDataHelper.IsClear(4));
    }

    [Fact]
    public void Keys_are_spelled_as_stored()
    {
        // The names are spelled out as literals because a changed key would leave values saved
        // under the old one unread.
        Assert.Equal(
            new[] { "has_coin", "first_launch", "dl_version", "skin_progress", "already_shown_first_skin", "is_sound", "is_vibe" },
            new[] { PlayerPrefKeys.HasCoin, PlayerPrefKeys.FirstLaunch, PlayerPrefKeys.DlVersion, PlayerPrefKeys.SkinProgress, PlayerPrefKeys.AlreadyShownFirstSkin, PlayerPrefKeys.Sound, PlayerPrefKeys.Vibe });
        Assert.Equal("is_clear_12", PlayerPrefKeys.IsClear(12));
        Assert.Equal("already_play_3", PlayerPrefKeys.AlreadyPlay(3));
        Assert.Equal("already_clear_30", PlayerPrefKeys.AlreadyClear(30));
        Assert.Equal("skin_player", PlayerPrefKeys.SelectedSkin(kSkinBody.Player));
        // The status key is the selected-skin key with the number added directly, with no
        // underscore as in is_clear_12.
        Assert.Equal("skin_player3", PlayerPrefKeys.SkinStatus(kSkinBody.Player, 3));
    }

    [Fact]
    public void Skin_progress_fills_in_steps_and_resets_when_full()
    {
        using var host = NewHost();
        var seen = new List<float>();
        bool full = false;
        for (var i = 0; i < 3; i++)
        {
            // The step is given in percent and the new total comes back as a fraction: 30 adds
            // 0.3.
            seen.Add(UserDataHelper.AddSkinProgress(30, out full));
            Assert.False(full);
        }
        // Rounded because repeated float additions of 0.3 need not land exactly on 0.6 and 0.9.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f }, seen.Select(v => MathF.Round(v, 4)));
        // The fourth step would reach 1.2 but returns 1. The stored value is already back at 0 by
        // then, so a caller learns of the full bar only from the result and the out flag.
        Assert.Equal(1f, UserDataHelper.AddSkinProgress(30, out full));
        Assert.True(full);
        Assert.Equal(0f, UserDataHelper.GetSkinProgress());
    }

    [Fact]
    public void Analytics_counters_count_from_one()
    {
        using var host = NewHost();
        Assert.Equal(1, UserDataHelper.IncrementAnalyticsCount("StageScene"));
        Assert.Equal(2, UserDataHelper.IncrementAnalyticsCount("StageScene"));
        Assert.Equal(2, PlayerPrefs.GetInt("c_StageScene"));
    }
}
