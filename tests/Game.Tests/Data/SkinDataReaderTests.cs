/*
 * Checks SkinDataReader against the shipped catalogue and against small JSON texts given to Parse.
 * A skin's status comes from what UserDataHelper has stored, while free skins read as unlocked
 * with nothing stored; the selected skin follows PlayingDataManager's character skin. Tests that
 * query the catalogue open a host first and change statuses through UserDataHelper, after which
 * the next query has to show the change. The rejection cases call Parse alone and need no host.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The shipped skin catalogue, its queries over the stored statuses, and what a broken catalogue gives.</summary>
public class SkinDataReaderTests
{
    static HeadlessHost Host() => new(new EngineOptions { LogToFile = false });

    [Fact]
    public void The_catalogue_reads_sorted_with_statuses_from_storage_and_free_skins_unlocked()
    {
        using var host = Host();
        var skins = SkinDataReader.GetDataWhereSkinType(kSkinBody.Player);
        Assert.Equal(12, SkinDataReader.CountAll());
        // Compares the order received with the same values sorted, so this holds for whatever sort
        // numbers the catalogue has.
        Assert.Equal(skins.Select(s => s.Sort).Order(), skins.Select(s => s.Sort));
        // Makes sure that all three lock types occur, since the two All checks below would pass on
        // an empty selection.
        Assert.Equal(new[] { kSkinLockType.None, kSkinLockType.Reward, kSkinLockType.Coin }, skins.Select(s => s.LockType).Distinct().Order());
        Assert.All(skins.Where(s => s.LockType == kSkinLockType.None), s => Assert.Equal(kSkinStatus.Unlock, s.Status));
        Assert.All(skins.Where(s => s.LockType != kSkinLockType.None), s => Assert.Equal(kSkinStatus.Lock, s.Status));

        UserDataHelper.SetSkinStatus(kSkinBody.Player, 4, kSkinStatus.Unlock);
        Assert.Equal(kSkinStatus.Unlock, SkinDataReader.GetData(kSkinBody.Player, 4)!.Status);
        // The status counts compare what is stored: free skins count as locked until something is stored for them.
        Assert.Equal(1, SkinDataReader.CountAllWhereStatus(kSkinStatus.Unlock));
        // Of the 12 skins only number 4 has a stored status of Unlock, so 11 remain, the free ones
        // among them.
        Assert.Equal(11, SkinDataReader.CountSkinBodyWhereStatus(kSkinBody.Player, kSkinStatus.Lock));
        Assert.Single(SkinDataReader.GetDataWhereSkinTypeAndStatus(kSkinBody.Player, kSkinStatus.Unlock));
        Assert.Equal(0, SkinDataReader.CountSkinBody(kSkinBody.None));
        Assert.Null(SkinDataReader.GetData(kSkinBody.Player, 99));
    }

    [Fact]
    public void The_selected_skin_is_the_running_games_character_skin()
    {
        using var host = Host();
        PlayingDataManager.I.ChangePlayerSkin();  // RescueMan → Male
        Assert.Equal(kCharaSkin.Male, PlayingDataManager.I.CharaSkin);
        // Single fails if no skin or more than one is marked as selected, and returns the one that
        // is.
        var selected = Assert.Single(SkinDataReader.GetDataWhereSkinType(kSkinBody.Player), s => s.Selected);
        Assert.Equal(1, selected.SkinId);
        Assert.Equal(1, SkinDataReader.GetSelectedData(kSkinBody.Player)!.SkinId);
    }

    [Fact]
    public void The_next_unlock_is_a_locked_skin_of_that_sub_type_and_none_once_all_are_unlocked()
    {
        using var host = Host();
        var special = SkinDataReader.GetDataWhereSkinAndSubType(kSkinBody.Player, kSkinSubType.Special);
        Assert.NotEmpty(special);
        // Nothing is stored between the rounds, so all 20 answers must meet the same conditions,
        // whichever candidate is returned: locked, not selected, not free and of the Normal sub
        // type.
        for (var i = 0; i < 20; i++)
        {
            var next = SkinDataReader.GetNextUnlockData(kSkinBody.Player, kSkinSubType.Normal)!;
            Assert.Equal((kSkinSubType.Normal, kSkinStatus.Lock, false), (next.SubType, next.Status, next.Selected));
            Assert.NotEqual(kSkinLockType.None, next.LockType);
        }
        // With every Special skin stored as unlocked no candidate is left, and the answer is null
        // instead of an unlocked skin.
        foreach (var s in special) UserDataHelper.SetSkinStatus(kSkinBody.Player, s.SkinId, kSkinStatus.Unlock);
        Assert.Null(SkinDataReader.GetNextUnlockData(kSkinBody.Player, kSkinSubType.Special));
    }

    [Fact]
    public void Every_skin_has_its_icon_and_numbers_read_the_same_as_numeric_strings()
    {
        using var host = Host();
        foreach (var skin in SkinDataReader.GetDataWhereSkinType(kSkinBody.Player))
            Assert.NotNull(Resources.FindFile(skin.GetIconPath(), ".png"));
        Assert.Equal("Skins/ic_skin_12", new SkinData { Id = 12 }.GetIconPath());
        // The id goes into the path without zero padding: 3 gives img_skin_3.
        Assert.Equal(("Skins/img_skin_3", "Skins/resume_skin_3"), (new SkinData { Id = 3 }.GetProgressImagePath(), new SkinData { Id = 3 }.GetResumeImagePath()));

        // The {0} marks are filled by string.Replace, not string.Format, so the JSON braces can be
        // added around the text without escaping. Only the marked fields switch between 3 and "3";
        // the two type ids stay plain numbers in both versions.
        const string record = """ "id": {0}, "type_id": {0}, "skin_id": {0}, "sub_type_id": 1, "analytics_name": "x", "lock_type_id": 2, "sort": {0}, "price": {0} """;
        var numbers = SkinDataReader.Parse("[{" + record.Replace("{0}", "3") + "}]");
        var strings = SkinDataReader.Parse("[{" + record.Replace("{0}", "\"3\"") + "}]");
        // Relies on SkinData comparing by value: two separately parsed records count as equal when
        // their contents match.
        Assert.Equal(numbers[0], strings[0]);
    }

    /// <summary>
    /// Records are counted from 1 in the messages, so the stray 5 after one good record is reported
    /// as record 2. Each record case has a single flaw, which keeps the expected message
    /// unambiguous.
    /// </summary>
    [Theory]
    [InlineData("""{"id": 1}""", "must be a JSON array")]
    [InlineData("""[{"id": 1, "type_id": 0, "skin_id": 0, "sub_type_id": 0, "analytics_name": "a", "lock_type_id": 0, "sort": 1}]""", "record 1 has no \"price\"")]
    [InlineData("""[{"id": 1, "type_id": 0, "skin_id": 0, "sub_type_id": 0, "analytics_name": "a", "lock_type_id": 0, "sort": 1, "price": 0}, 5]""", "record 2 is not an object")]
    [InlineData("""[{"id": "one", "type_id": 0, "skin_id": 0, "sub_type_id": 0, "analytics_name": "a", "lock_type_id": 0, "sort": 1, "price": 0}]""", "record 1: \"id\" is \"one\", not a whole number")]
    [InlineData("""[{"id": 1.5, "type_id": 0, "skin_id": 0, "sub_type_id": 0, "analytics_name": "a", "lock_type_id": 0, "sort": 1, "price": 0}]""", "record 1: \"id\" is 1.5")]
    [InlineData("[{", "not JSON")]
    public void A_broken_catalogue_is_rejected_naming_the_record_and_the_key(string json, string message)
    {
        // Throws accepts this exact exception type only, so text that is not JSON must also
        // surface as FormatException and not as the JSON library's own exception.
        var error = Assert.Throws<FormatException>(() => SkinDataReader.Parse(json));
        Assert.Contains(message, error.Message);
    }
}
