/*
 * Checks that stage entries the game cannot play are caught before they reach the scene loader.
 * Tests write a list with Store, load it through RequestDataManager and compare the outcome with
 * the shipped list: a single bad entry is replaced by the shipped entry of the same stage, and a
 * list with no good entry is replaced whole. One test runs StageEntryCheck over every shipped and
 * served list, and the last one starts the game on a partly bad list. StoredFile takes its path
 * from Application, so a host has to be created before Store.
 */
using App.Core;
using App.Tarsk;
using Engine;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Data;

/// <summary>A stored stage list can only ever send the game to a stage it can play.</summary>
public class StageEntryUsabilityTests
{
    static string StoredFile => Path.Combine(Application.PersistentDataPath, "Stage", "data.json");

    static void Store(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StoredFile)!);
        File.WriteAllText(StoredFile, json);
    }

    static RequestData Shipped(HeadlessHost host) =>
        RequestData.FromJson(File.ReadAllText(Path.Combine(host.Context.AssetsRoot!, "StageList.json")));

    /// <summary>
    /// Builds one entry as JSON. A null game type becomes the literal null, and any other is
    /// serialized, which adds the quotes and escapes. With the $$ prefix single braces are plain
    /// text and only double braces insert a value.
    /// </summary>
    static string Entry(string? gameType, int frame) =>
        $$"""{ "GameType": {{(gameType is null ? "null" : System.Text.Json.JsonSerializer.Serialize(gameType))}}, "StageFrameNo": {{frame}}, "LocationType": 1 }""";

    /// <summary>
    /// The first five rows have a fitting frame number but a game type that is not a playable
    /// stage; the last three name StageScene with a frame number that has no layout.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScene", 3)]
    [InlineData("../../etc", 3)]
    [InlineData(null, 3)]
    [InlineData("RootPlayScene", 3)]
    [InlineData("AttScene", 3)]
    [InlineData("StageScene", 0)]
    [InlineData("StageScene", -5)]
    [InlineData("StageScene", int.MaxValue)]
    public void An_unusable_entry_is_replaced_by_the_shipped_entry_of_its_stage_and_reported_once(string? gameType, int frame)
    {
        using var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = true, LogToFile = false });
        // The bad entry stands second, so its replacement must come from shipped stage 2, while
        // the 7 in front proves that the stored list is still the one in use.
        Store($$"""{ "StageList": [ {{Entry("StageScene", 7)}}, {{Entry(gameType, frame)}} ] }""");

        var list = RequestDataManager.LoadStageList();
        // Loads again only to show that the same bad entry is not logged a second time.
        RequestDataManager.LoadStageList();

        var shipped = Shipped(host).GetStageData(2);
        Assert.Equal((shipped.GameType, shipped.StageFrameNo, shipped.LocationType), (list.GetStageData(2).GameType, list.GetStageData(2).StageFrameNo, list.GetStageData(2).LocationType));
        Assert.Equal(7, list.GetStageData(1).StageFrameNo);  // the usable stored entry stays as stored
        Assert.Single(host.Logs, l => l.Message.Contains("stage 2", StringComparison.Ordinal) && l.Level != LogLevel.Info);
    }

    [Fact]
    public void Every_entry_of_the_shipped_list_and_of_every_served_list_can_be_played()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToFile = false });
        // The served lists lie in the content folder beside the test assembly; NotEmpty below
        // keeps a missing copy from passing as a loop over nothing.
        var served = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "stages"), "*.json", SearchOption.AllDirectories);
        Assert.NotEmpty(served);
        foreach (var (name, list) in served.Select(f => (f, RequestData.FromJson(File.ReadAllText(f)))).Append(("shipped", Shipped(host))))
        {
            Assert.True(list.Count >= 30, $"{name} has {list.Count} stages");
            // The index counts from 0 and stages from 1, hence i + 1 in the message.
            for (var i = 0; i < list.Count; i++)
                Assert.True(StageEntryCheck.IsUsable(list.StageList[i]), $"{name}, stage {i + 1}: {StageEntryCheck.Problem(list.StageList[i])}");
        }
    }

    [Fact]
    public void A_stored_list_without_one_usable_entry_gives_the_shipped_list()
    {
        using var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = true, LogToFile = false });
        Store($$"""{ "StageList": [ {{Entry("NoSuchScene", 1)}}, {{Entry("StageScene", 0)}} ] }""");
        var list = RequestDataManager.LoadStageList();
        Assert.Equal(Shipped(host).Count, list.Count);
        // The whole list is reported in one line instead of one line for each entry.
        Assert.Single(host.Logs, l => l.Message.Contains("no stage it can play", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("NoSuchScene", 1)]
    [InlineData("RootPlayScene", 1)]
    [InlineData("StageScene", 0)]
    public void The_game_started_on_such_a_list_opens_a_real_stage(string gameType, int frame)
    {
        using var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = true, LogToFile = false });
        Store($$"""{ "StageList": [ {{Entry(gameType, frame)}}, {{Entry("StageScene", 2)}} ] }""");
        // Set before the first scene loads: with no server to reach, no download can replace the
        // stored list, and the game has to cope with the bad entry by itself.
        Pemlib.AppConfigReader.OverrideServicesUrl(global::Game.Tests.Data.Support.ServicesServer.Unreachable());
        host.LoadScene(SceneNames.Consent);
        host.RunUntilAnswered(() => GameServiceLocator.GetGameController() is GameController, 600, "stage controller");
        var curtain = SceneManager.FindFirst<SceneTransitionsController>()!;
        // Waits until the cover is gone, so the scene checks below see the finished change of
        // scenes and not its middle.
        host.RunUntil(() => !curtain.IsCoverActive, 180, () => curtain.Threshold, "curtain open");
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.NotNull(SceneManager.GetSceneByName("StageScene"));
        Assert.Single(SceneManager.FindAll<GameManager>());
        // A layout was built: without one, the empty room counts as won at the first tap.
        Assert.Equal(Shipped(host).GetStageData(1).StageFrameNo, ((GameController)GameServiceLocator.GetGameController()!).StageData!.Value.StageFrameNo);
        Assert.NotEmpty(SceneManager.FindAll<Glass>());
    }
}
