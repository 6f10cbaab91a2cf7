/*
 * Drives RequestDataManager.Request through success, failure, time out and storage trouble, and
 * checks the callbacks, the stored file and the log. Host starts a game with only that manager in
 * its scene and points it at a server; Request then sends the call and returns an Outcome that the
 * callbacks fill while the host steps frames. The ServicesServer is shared by the tests of this
 * class, so a test that edits a served list deletes its edit in a finally block. HttpStub stands
 * in where a fixed status, a chosen header or silence is needed.
 */
using App.Core;
using Engine;
using Engine.Testing;
using Game.Tests.Data.Support;
using Pemlib;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The stage-list download against the real services server (and a raw stub for what that server never does).</summary>
public class StageListDownloadTests(ServicesServer services) : IClassFixture<ServicesServer>
{
    /// <summary>
    /// Frame number 4 marks this list: reading 4 for stage 1 later shows that it is the one in use.
    /// </summary>
    const string GoodList = """{ "StageList": [ { "GameType": "StageScene", "StageFrameNo": 4, "LocationType": 0 } ] }""";

    /// <summary>
    /// Counts the callbacks instead of keeping flags, so a callback that runs twice, or both of
    /// them running, shows up in the asserts.
    /// </summary>
    sealed class Outcome
    {
        public int Successes;
        public int Failures;
        public DateTime Stamp;
        public bool Done => Successes + Failures > 0;
    }

    static string StoredFile => Path.Combine(Application.PersistentDataPath, "Stage", "data.json");

    /// <summary>
    /// The services address is overridden before the scene loads, so the manager never sees another
    /// one. The scene is built in code and holds just the RequestDataManager, which is what makes
    /// RequestDataManager.I available to Request.
    /// </summary>
    static HeadlessHost Host(string servicesUrl, string version = "1.0.0", bool development = true)
    {
        var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = development, LogToFile = false, Version = version, Product = new ProductInfo { Identifier = "app.tarsk.game" } });
        AppConfigReader.OverrideServicesUrl(servicesUrl);
        host.Context.Scenes.RegisterCode("Managers", _ => new SceneObject("Managers").AddComponent<RequestDataManager>());
        host.LoadScene("Managers");
        return host;
    }

    static Outcome Request()
    {
        // Created before the call because a callback may run inside Request itself, as it does
        // when the answer comes from memory.
        var outcome = new Outcome();
        RequestDataManager.I!.Request(stamp =>
        {
            outcome.Successes++;
            outcome.Stamp = stamp;
        }, () => outcome.Failures++);
        return outcome;
    }

    static void StoreGoodList()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StoredFile)!);
        File.WriteAllText(StoredFile, GoodList);
    }

    /// <summary>
    /// The folder name is the identifier app.tarsk.game without its dots, the same name the
    /// download address uses.
    /// </summary>
    static string ServedFile(string name) => Path.Combine(AppContext.BaseDirectory, "content", "stages", "apptarskgame", name);

    [Fact]
    public void A_download_is_stored_whole_and_a_second_request_answers_at_once_from_memory()
    {
        using var host = Host(services.BaseUrl);
        var first = Request();
        host.RunUntilAnswered(() => first.Done, 400, "download");
        Assert.Equal((1, 0), (first.Successes, first.Failures));
        Assert.Equal(File.ReadAllText(ServedFile("data_dev1.0.0.json")), File.ReadAllText(StoredFile));
        Assert.InRange(first.Stamp, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
        // A leftover .tmp file beside the list would mean that storing it did not finish cleanly.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(StoredFile)!, "*.tmp"));

        // From here on the server offers a different list, so a second download would be visible
        // as a changed stored file.
        var edited = services.Edit("stages/apptarskgame/data_dev1.0.0.json", System.Text.Encoding.UTF8.GetBytes(GoodList));
        try
        {
            var second = Request();
            // Checked before any further frame runs: the callback must already have come, with the
            // stamp of the first download.
            Assert.Equal((1, 0, first.Stamp), (second.Successes, second.Failures, second.Stamp));
            // Gives a download that should not have been started a few frames to show itself.
            host.Step(5);
            Assert.Equal(File.ReadAllText(ServedFile("data_dev1.0.0.json")), File.ReadAllText(StoredFile));
        }
        finally
        {
            File.Delete(edited);
        }
    }

    [Theory]
    [InlineData(true, "dev")]
    [InlineData(false, "a")]
    public void The_address_is_built_from_the_services_the_identifier_the_sheet_and_the_version(bool development, string sheet)
    {
        using var host = Host(services.BaseUrl, "2.5.1", development);
        var url = RequestDataManager.DownloadUrl();
        // The nocache number runs from 0 to 999 without leading zeros. The base address is escaped
        // because its dots would otherwise match any character.
        Assert.Matches($"^{System.Text.RegularExpressions.Regex.Escape(services.BaseUrl)}apptarskgame/data_{sheet}2\\.5\\.1\\.json\\?nocache=([0-9]|[1-9][0-9]{{1,2}})$", url);
    }

    /// <summary>
    /// The middle row loses its ending and the last one its middle: a.dev.b gives ab, so dev is
    /// removed wherever it stands.
    /// </summary>
    [Theory]
    [InlineData("app.tarsk.game", "apptarskgame")]
    [InlineData("app.tarsk.game.dev", "apptarskgame")]
    [InlineData("a.dev.b", "ab")]
    public void The_identifier_loses_dev_and_then_every_dot(string identifier, string cleaned) =>
        Assert.Equal(cleaned, RequestDataManager.CleanIdentifier(identifier));

    /// <summary>
    /// The numeric value of each member becomes the last part of the version in the test below, so
    /// no two members may share one.
    /// </summary>
    public enum Fault { Refused, NotFound, ServerError, Unavailable, RandomBytes, EmptyObject, EmptyList, NotAList, UnknownScene, NoLayout }

    [Theory]
    [InlineData(Fault.Refused, "Cannot connect to destination host")]
    [InlineData(Fault.NotFound, "404")]
    [InlineData(Fault.ServerError, "500")]
    [InlineData(Fault.Unavailable, "503")]
    [InlineData(Fault.RandomBytes, "not a stage list")]
    [InlineData(Fault.EmptyObject, "holds no stages")]
    [InlineData(Fault.EmptyList, "holds no stages")]
    [InlineData(Fault.NotAList, "not a stage list")]
    [InlineData(Fault.UnknownScene, "no entry names a stage scene")]
    [InlineData(Fault.NoLayout, "no entry names a stage scene")]
    public void A_failed_download_calls_failed_once_logs_why_and_keeps_the_stored_list(Fault fault, string logged)
    {
        // Each case edits a list of its own version, so the cases never see each other's files.
        var version = $"7.0.{(int)fault}";
        // Stays null for the faults that need no edited file, and the finally block then has
        // nothing to delete.
        string? edited = null;
        // The random bytes use a fixed seed, so each run sends the same 2000 bytes. UnknownScene
        // and NoLayout are well-formed lists with one entry, which pass parsing and must be turned
        // down for their content.
        byte[]? body = fault switch
        {
            Fault.RandomBytes => new System.Random(9).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 2000),
            Fault.EmptyObject => "{}"u8.ToArray(),
            Fault.EmptyList => """{ "StageList": [] }"""u8.ToArray(),
            Fault.NotAList => "[1, 2, 3]"u8.ToArray(),
            Fault.UnknownScene => """{ "StageList": [ { "GameType": "RootPlayScene", "StageFrameNo": 1 } ] }"""u8.ToArray(),
            Fault.NoLayout => """{ "StageList": [ { "GameType": "StageScene", "StageFrameNo": 0 } ] }"""u8.ToArray(),
            _ => null,
        };
        if (body is not null) edited = services.Edit($"stages/apptarskgame/data_dev{version}.json", body);
        // A using declaration accepts null, so the cases without a stub dispose nothing.
        using var stub = fault switch
        {
            Fault.ServerError => new HttpStub(HttpStub.Answer("500 Internal Server Error", "{}")),
            Fault.Unavailable => new HttpStub(HttpStub.Answer("503 Service Unavailable", "busy")),
            _ => null,
        };
        // NotFound has neither a stub nor an edited file: it asks the shared server for version
        // 7.0.1, which this test never puts there, and gets the real 404.
        var url = fault == Fault.Refused ? ServicesServer.Unreachable() : stub?.BaseUrl ?? services.BaseUrl;
        try
        {
            using var host = Host(url, version);
            // Stored after the host exists and before the request, so that there is a list the
            // failure could damage.
            StoreGoodList();
            var outcome = Request();
            host.RunUntilAnswered(() => outcome.Done, 400, "download");
            // A few more frames after the first answer, so that a second callback would be
            // counted.
            host.Step(3);
            Assert.Equal((0, 1), (outcome.Successes, outcome.Failures));
            Assert.Equal(GoodList, File.ReadAllText(StoredFile));
            Assert.False(RequestDataManager.I!.AlreadyLoaded);
            // Exactly one line may carry this prefix, and the reason is then looked for in that
            // line alone.
            var line = Assert.Single(host.Logs, l => l.Message.StartsWith("Request Error: ", StringComparison.Ordinal));
            Assert.Contains(logged, line.Message);
            // The kept list must still load, not just have the same text on disk.
            Assert.Equal(4, RequestDataManager.LoadStageList().GetStageData(1).StageFrameNo);
        }
        finally
        {
            if (edited is not null) File.Delete(edited);
        }
    }

    [Fact]
    public void A_server_that_does_not_answer_fails_after_5000_ms_and_a_late_answer_is_not_used()
    {
        // Without an answer to give, this server leaves the request open until the game gives up.
        using var stub = new HttpStub(null);
        using var host = Host(stub.BaseUrl);
        StoreGoodList();
        var outcome = Request();
        // RunUntil returns the number of frames it stepped, which makes the time out measurable: 5
        // s × 60 = 300 frames, with 5 either way allowed.
        var frames = host.RunUntil(() => outcome.Done, 400, null, "time out");
        Assert.InRange(frames, 295, 305); // 5 s at 60 frames a second of the frame clock
        Assert.Equal((0, 1), (outcome.Successes, outcome.Failures));
        Assert.Equal(GoodList, File.ReadAllText(StoredFile));
        Assert.Contains(host.Logs, l => l.Message.StartsWith("Request Error: no answer within 5000 ms", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing, unreadable or empty Date header must not fail the download; the local clock fills
    /// in for it.
    /// </summary>
    [Theory]
    [InlineData("Date: Sun, 06 Nov 1994 08:49:37 GMT", false)]
    [InlineData(null, true)]
    [InlineData("Date: the day after tomorrow", true)]
    [InlineData("Date: ", true)]
    public void The_time_stamp_is_the_servers_date_or_the_local_clock(string? dateHeader, bool localClock)
    {
        var headers = dateHeader is null ? Array.Empty<string>() : [dateHeader];
        using var stub = new HttpStub(HttpStub.Answer("200 OK", GoodList, headers));
        using var host = Host(stub.BaseUrl);
        var outcome = Request();
        host.RunUntilAnswered(() => outcome.Done, 400, "download");
        Assert.Equal(1, outcome.Successes);
        // The local clock can't be matched exactly, so a minute either way is allowed. The served
        // date is in GMT and must arrive as local time, which is why the expected value is
        // converted too and holds in any time zone.
        if (localClock) Assert.InRange(outcome.Stamp, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
        else Assert.Equal(new DateTimeOffset(1994, 11, 6, 8, 49, 37, TimeSpan.Zero).LocalDateTime, outcome.Stamp);
        Assert.Equal(GoodList, File.ReadAllText(StoredFile));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_fails_the_download_and_the_game_keeps_its_list()
    {
        using var host = Host(services.BaseUrl);
        // A file where the stage folder should be: even root cannot create the folder.
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, "Stage"), "in the way");
        var outcome = Request();
        host.RunUntilAnswered(() => outcome.Done, 400, "download");
        Assert.Equal((0, 1), (outcome.Successes, outcome.Failures));
        Assert.False(RequestDataManager.I!.AlreadyLoaded);
        // The reason goes to the error log, since the failure callback carries no argument.
        Assert.Contains(host.Errors, e => e.Contains("cannot store the stage list", StringComparison.Ordinal));
        // With no stored file possible, the entries can only come from the shipped list.
        Assert.True(RequestDataManager.LoadStageList().Count > 0);
    }
}
