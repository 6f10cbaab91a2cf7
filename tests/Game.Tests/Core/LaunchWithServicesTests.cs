/*
 * Runs the whole start-up path against a local services server and checks which stage list the
 * first stage comes from. Each launch is a fresh host over the same data directory, so the stored
 * list is what links one launch to the next. The order of the launches matters: the served list is
 * stored first, then an edited one replaces it, and last the stored copy is used with no server.
 */
using App.Core;
using App.Tarsk;
using Engine;
using Engine.Testing;
using Game.Tests.Data.Support;
using Pemlib;
using Xunit;

namespace Game.Tests.Core;

/// <summary>The start-up path against the real services server: the list it serves is the one the next stage plays.</summary>
public class LaunchWithServicesTests(ServicesServer services) : IClassFixture<ServicesServer>
{
    /// <summary>
    /// Plays one launch up to the point where the stage controller is registered and returns the
    /// stage data it holds. It also fails on any logged error, so the launch without a server must
    /// get through without one.
    /// </summary>
    static StageData Launch(string dataDir, string servicesUrl)
    {
        using var host = new HeadlessHost(new EngineOptions
        {
            DevelopmentBuild = true, LogToFile = false, DataPath = dataDir, Product = new ProductInfo { Identifier = "app.tarsk.game" },
        });
        AppConfigReader.OverrideServicesUrl(servicesUrl);
        host.LoadScene(SceneNames.Consent);
        host.RunUntilAnswered(() => GameServiceLocator.GetGameController() is GameController, 600, "stage controller");
        Assert.Empty(host.Errors);
        return ((GameController)GameServiceLocator.GetGameController()!).StageData!.Value;
    }

    [Fact]
    public void A_launch_stores_the_served_list_and_an_edited_list_is_played_on_the_next_launch()
    {
        var data = Path.Combine(Path.GetTempPath(), "tarsk-launch-" + Guid.NewGuid().ToString("N"));
        string? edited = null;
        try
        {
            Assert.Equal(1, Launch(data, services.BaseUrl).StageFrameNo);
            var served = Path.Combine(AppContext.BaseDirectory, "content", "stages", "apptarskgame", "data_dev1.0.0.json");
            Assert.Equal(File.ReadAllText(served), File.ReadAllText(Path.Combine(data, "Stage", "data.json")));

            // The edited list holds a single stage with frame 5, so a result of 5 can't come from
            // the first list, whose first stage has frame 1.
            edited = services.Edit("stages/apptarskgame/data_dev1.0.0.json",
                """{ "StageList": [ { "GameType": "StageScene", "StageFrameNo": 5, "LocationType": 0 } ] }"""u8.ToArray());
            Assert.Equal(5, Launch(data, services.BaseUrl).StageFrameNo);

            // The server gone: the list stored by the last launch still plays.
            Assert.Equal(5, Launch(data, ServicesServer.Unreachable()).StageFrameNo);
        }
        finally
        {
            // The server is shared through the class fixture, so the edited file must not outlive
            // the test; edited is still null if a check failed before the edit.
            if (edited is not null) File.Delete(edited);
            Directory.Delete(data, true);
        }
    }
}
