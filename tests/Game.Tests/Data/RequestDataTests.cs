/*
 * Covers how a stage list is parsed, indexed and loaded. The first tests work on RequestData and
 * StageData directly; the later ones go through RequestDataManager.LoadStageList, which prefers
 * the list stored under the data path and falls back to the one shipped with the assets. Those
 * tests write or read the stored file themselves, so the host has to exist before StoredFile can
 * give its path.
 */
using App.Core;
using Engine;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Data;

public class RequestDataTests
{
    /// <summary>
    /// Each entry carries its own one-based position as StageFrameNo, so the number that comes back
    /// tells which entry was picked.
    /// </summary>
    static RequestData List(int n) => new()
    {
        StageList = Enumerable.Range(1, n).Select(i => new StageData { GameType = "S" + i, StageFrameNo = i }).ToArray(),
    };

    /// <summary>
    /// Stage numbers count from 1, and anything below gives the first entry. Above the end they
    /// wrap: with five entries, 12 gives (12 - 1) % 5 = 1, the second entry.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]  // the last entry
    [InlineData(6, 1)]  // one past the end starts over
    [InlineData(12, 2)]
    public void Stage_numbers_map_to_entries_and_wrap_around(int stageNo, int entry) =>
        Assert.Equal(entry, List(5).GetStageData(stageNo).StageFrameNo);

    [Fact]
    public void The_list_reads_exact_keys_ignores_unknown_ones_and_leaves_missing_ones_at_zero()
    {
        var data = RequestData.FromJson("""
            { "StageList": [ { "GameType": "StageScene", "StageFrameNo": 7, "LocationType": 1, "Extra": true },
                             { "StageFrameNo": 2 }, { "gametype": "lower" } ], "Version": 3 }
            """);
        Assert.Equal(3, data.Count);
        Assert.Equal(("StageScene", 7, Define.kLocation.None), (data.StageList[0].GameType, data.StageList[0].StageFrameNo, data.StageList[0].LocationType));
        // A missing LocationType stays at zero, which is Room, and a missing GameType reads as an
        // empty string rather than null.
        Assert.Equal(("", 2, Define.kLocation.Room), (data.StageList[1].GameType, data.StageList[1].StageFrameNo, data.StageList[1].LocationType));
        Assert.Equal("", data.StageList[2].GameType);
    }

    /// <summary>
    /// Both rows list None because a listed Room would give the same answer in either build and
    /// prove nothing.
    /// </summary>
    [Theory]
    [InlineData(false, Define.kLocation.None)]
    [InlineData(true, Define.kLocation.None)]
    public void In_a_development_build_the_debug_location_wins(bool development, Define.kLocation listed)
    {
        using var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = development, LogToFile = false });
        var entry = new StageData { LocationType = listed };
        Assert.Equal(development ? Define.kLocation.Room : listed, entry.GetLocationType());
    }

    static string StoredFile(HeadlessHost host) => Path.Combine(host.Context.App.PersistentDataPath, "Stage", "data.json");

    [Fact]
    public void Without_a_stored_list_the_shipped_one_is_used_and_stored()
    {
        using var host = new HeadlessHost();
        var shipped = RequestData.FromJson(File.ReadAllText(Path.Combine(host.Context.AssetsRoot!, "StageList.json")));
        var data = RequestDataManager.LoadStageList();
        Assert.True(data.Count > 0);
        Assert.Equal(shipped.StageList[0].GameType, data.StageList[0].GameType);
        Assert.True(File.Exists(StoredFile(host)));
        // The stored copy is parsed again, so a file that was created but cut short would fail
        // here.
        Assert.Equal(shipped.Count, RequestData.FromJson(File.ReadAllText(StoredFile(host))).Count);
    }

    [Theory]
    [InlineData("this is not a stage list")]
    [InlineData("""{ "StageList": [] }""")]
    [InlineData("{}")]
    public void A_stored_list_that_cannot_be_used_falls_back_to_the_shipped_one_and_stays_as_it_was(string stored)
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(Path.GetDirectoryName(StoredFile(host))!);
        File.WriteAllText(StoredFile(host), stored);
        var data = RequestDataManager.LoadStageList();
        Assert.True(data.Count > 0);
        // The bad file must keep its exact text: the fallback is used for this load without being
        // written over it.
        Assert.Equal(stored, File.ReadAllText(StoredFile(host)));
    }

    [Fact]
    public void A_stored_list_is_read_again_on_every_call()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(Path.GetDirectoryName(StoredFile(host))!);
        File.WriteAllText(StoredFile(host), """{ "StageList": [ { "GameType": "StageScene", "StageFrameNo": 4 } ] }""");
        Assert.Equal(4, RequestDataManager.LoadStageList().GetStageData(1).StageFrameNo);
        File.WriteAllText(StoredFile(host), """{ "StageList": [ { "GameType": "StageScene", "StageFrameNo": 9 } ] }""");
        // A list kept in memory from the first call would still answer 4.
        Assert.Equal(9, RequestDataManager.LoadStageList().GetStageData(1).StageFrameNo);
    }
}
