/*
 * Checks what AnalyticsManager puts into the analytics queue, by parsing the stored JSON bodies
 * back. The constructor starts a host, makes the services address unreachable and loads a scene
 * that holds the manager, so events stay in the queue for the tests to read. The array form of
 * SendEvent fans out to two services: one custom event for the engine analytics, and design events
 * for the progression analytics. Both share one queue, and the helpers separate them by service
 * name. Log lines serve as a second output for SendEvent and the only one for screen names.
 */
using System.Text.Json;
using Engine;
using Engine.Testing;
using Game.Tests.Data.Support;
using Pemlib;
using Services.Analytics;
using Xunit;

namespace Game.Tests.Lib.Analytics;

/// <summary>The fan-out as the services receive it: read back from the real queue in the host's data folder.</summary>
public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the engine is up when the scene is
    /// registered and loaded.
    /// </summary>
    readonly HeadlessHost _host = new(new EngineOptions { DevelopmentBuild = true, LogToFile = false });
    readonly AnalyticsManager _manager;

    public AnalyticsManagerTests()
    {
        // Queued only: nothing of these tests may reach a services server running on this machine.
        AppConfigReader.OverrideServicesUrl(ServicesServer.Unreachable());
        _host.Context.Scenes.RegisterCode("Root", _ => new SceneObject("Managers").AddComponent<AnalyticsManager>());
        _host.LoadScene("Root");
        // Read after LoadScene, because the manager component comes into being with the Root
        // scene.
        _manager = AnalyticsManager.I!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Every queued event of a service, oldest first.</summary>
    static List<JsonElement> Queued(string service) =>
        AnalyticsServices.Transport.Queue!.Peek(10_000, int.MaxValue).Where(e => e.Service == service)
            .Select(e => JsonDocument.Parse(e.Body).RootElement.Clone()).ToList();

    static string[] Names(IEnumerable<JsonElement> events) => events.Select(e => e.GetProperty("name").GetString()!).ToArray();

    /// <summary>
    /// Values are compared as text, so the number 5 and the string "5" look the same here; a test
    /// that cares about the type checks ValueKind itself.
    /// </summary>
    static (string, string)[] Params(JsonElement custom) =>
        custom.GetProperty("params").EnumerateObject().Select(p => (p.Name, p.Value.ToString())).ToArray();

    string[] SendEventLines() => _host.Logs.Select(l => l.Message).Where(m => m.StartsWith("AnalyticsManager ==== SendEvent: ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_array_form_gives_one_custom_event_with_every_pair_and_one_design_event_per_pair_in_order()
    {
        // Each pair becomes a design event named "event:key_value", so level_index with 5 gives
        // "game_start:level_index_5".
        _manager.SendEvent("game_start", ["level_index", "dl_version", "version", "test_name", "game_mode"], [5, "1.0.0", "1.2.0", "scenery_a", "StageScene"]);

        var custom = Assert.Single(Queued(EngineAnalyticsClient.ServiceName));
        Assert.Equal(("game_start", "custom"), (custom.GetProperty("name").GetString(), custom.GetProperty("kind").GetString()));
        Assert.Equal([("level_index", "5"), ("dl_version", "1.0.0"), ("version", "1.2.0"), ("test_name", "scenery_a"), ("game_mode", "StageScene")], Params(custom));
        Assert.Equal(JsonValueKind.Number, custom.GetProperty("params").GetProperty("level_index").ValueKind);
        Assert.Equal(
            ["game_start:level_index_5", "game_start:dl_version_1.0.0", "game_start:version_1.2.0", "game_start:test_name_scenery_a", "game_start:game_mode_StageScene"],
            Names(Queued(ProgressionAnalyticsClient.ServiceName)));
        // The whole call gives one log line, with the pairs in the order they were passed.
        Assert.Equal(["AnalyticsManager ==== SendEvent: game_start/ level_index:5/ dl_version:1.0.0/ version:1.2.0/ test_name:scenery_a/ game_mode:StageScene"], SendEventLines());
    }

    [Fact]
    public void The_whole_fan_out_is_on_disk_when_the_call_returns()
    {
        _manager.SendEvent("game_start", ["level_index", "game_mode"], [5, "StageScene"]);
        // Another connection sees only what was committed.
        using var other = new AnalyticsQueue(_host.Context.App.PersistentDataPath);
        // One custom event and two design events make three rows, counted while the host still has
        // its own queue open.
        Assert.Equal(3, other.Count);
    }

    [Fact]
    public void Empty_arrays_give_an_empty_dictionary_and_one_design_event_with_the_bare_name()
    {
        _manager.SendEvent("remote_setting", [], []);
        // Params throws if the property is missing, so this also shows that "params" is written
        // even when it is empty.
        Assert.Empty(Params(Assert.Single(Queued(EngineAnalyticsClient.ServiceName))));
        Assert.Equal(["remote_setting"], Names(Queued(ProgressionAnalyticsClient.ServiceName)));
    }

    [Fact]
    public void Arrays_of_different_lengths_send_nothing_and_log_nothing()
    {
        // Four keys against five values: the call is dropped as a whole, before the log line, and
        // the four matching pairs are not sent either.
        _manager.SendEvent("game_end", ["level_index", "dl_version", "version", "test_name"], [1, "1.0.0", "1.0.0", "none", "extra"]);
        Assert.Equal(0, AnalyticsServices.Transport.Queue!.Count);
        Assert.Empty(SendEventLines());
    }

    [Fact]
    public void A_repeated_key_keeps_its_last_value_in_the_custom_event_and_both_design_events()
    {
        // The custom event holds its pairs by key, so 2 replaces 1; the design events are made
        // pair by pair, so both remain.
        _manager.SendEvent("e", ["k", "k"], [1, 2]);
        Assert.Equal([("k", "2")], Params(Assert.Single(Queued(EngineAnalyticsClient.ServiceName))));
        Assert.Equal(["e:k_1", "e:k_2"], Names(Queued(ProgressionAnalyticsClient.ServiceName)));
    }

    [Theory]
    [InlineData("1.2.0", "AnalyticsManager ==== SendEvent: dl_version/dl_version/1.2.0", 1)]
    [InlineData(null, "AnalyticsManager ==== SendEvent: dl_version/dl_version/", 0)]
    public void The_single_form_reaches_only_the_engine_analytics_with_its_one_pair_or_the_name_alone(string? value, string line, int pairs)
    {
        _manager.SendEvent("dl_version", "dl_version", value);
        var custom = Assert.Single(Queued(EngineAnalyticsClient.ServiceName));
        // With a null value "params" may be absent or empty, and both count as 0 pairs.
        Assert.Equal(pairs, custom.TryGetProperty("params", out var p) ? p.EnumerateObject().Count() : 0);
        Assert.Empty(Queued(ProgressionAnalyticsClient.ServiceName));
        Assert.Equal([line], SendEventLines());
    }

    [Fact]
    public void A_key_of_the_sub_category_list_joins_every_design_event_name_instead_of_being_one()
    {
        // The list is static and would leak into other tests, hence the restore in the finally
        // block.
        var kept = ProgressionAnalyticsHelper.SubCategoryPriority;
        // "missing" matches no key of the event and is passed over, so the next entry, game_mode,
        // is used.
        ProgressionAnalyticsHelper.SubCategoryPriority = ["missing", "game_mode"];
        try
        {
            _manager.SendEvent("game_end", ["level_index", "game_mode"], [3, "StageScene"]);
        }
        finally
        {
            ProgressionAnalyticsHelper.SubCategoryPriority = kept;
        }
        // Two pairs give one event: game_mode goes between the event name and the remaining pair,
        // and gets no design event of its own.
        Assert.Equal(["game_end:game_mode_StageScene:level_index_3"], Names(Queued(ProgressionAnalyticsClient.ServiceName)));
    }

    [Fact]
    public void Progression_events_carry_their_status_score_and_the_custom_dimensions_set_before_them()
    {
        _manager.Setup();
        // The second Setup must change nothing; the exact event list below would show an extra
        // event.
        _manager.Setup();
        Assert.True(AnalyticsServices.Progression.IsInitialized);
        _manager.StartGame(4);
        // Set after StartGame and before ClearGame, so events[1] has no dimensions and events[2]
        // has them.
        ProgressionAnalyticsHelper.AddCustomDimension("scenery_b", AnalyticsManager.kCustomDimensionType.ABTestName);
        // The cast value 7 ends up under dimension "3", while ABTestName goes under "1".
        _manager.AddCustomDimension("extra", (AnalyticsManager.kCustomDimensionType)7);
        _manager.ClearGame(4, 120);
        _manager.FailGame(5);
        _manager.FinishGame(9);

        var events = Queued(ProgressionAnalyticsClient.ServiceName);
        // StartGame(4) gives two events, one for the game and one for stage4, and the other three
        // calls give one each. A missing score is read as an empty text.
        Assert.Equal(
            [("game", "start", ""), ("stage4", "start", ""), ("stage4", "complete", "120"), ("stage5", "fail", ""), ("game", "complete", "9")],
            events.Select(e => (e.GetProperty("name").GetString(), e.GetProperty("status").GetString(), e.TryGetProperty("score", out var s) ? s.ToString() : "")));
        Assert.False(events[1].TryGetProperty("dimensions", out _));
        Assert.Equal("""{"1":"scenery_b","3":"extra"}""", events[2].GetProperty("dimensions").GetRawText());
    }

    [Fact]
    public void The_screen_name_stack_reports_its_new_top_and_never_pops_its_last_name()
    {
        // The stack goes title; title, skin; title, skin, settings; then the pop reports skin
        // again. Replace swaps skin for play, Set clears everything down to "clear", and the last
        // pop finds a single name, so it neither removes nor reports it.
        _manager.SetScreenName("title");
        _manager.PushScreenName("skin");
        _manager.PushScreenName("settings");
        _manager.PopScreenName();
        _manager.ReplaceScreenName("play");
        _manager.SetScreenName("clear");
        _manager.PopScreenName();
        Assert.Equal(["clear"], _manager.ScreenNames);
        var reports = _host.Logs.Select(l => l.Message).Where(m => m.StartsWith("EventAnalytics", StringComparison.Ordinal));
        Assert.Equal(["title", "skin", "settings", "skin", "play", "clear"], reports.Select(m => m["EventAnalytics ==== SetScreen: ".Length..]));
        // Screen names are only logged; they put no event in the queue.
        Assert.Equal(0, AnalyticsServices.Transport.Queue!.Count);
    }

    [Fact]
    public void A_service_switched_off_collects_nothing_and_forgets_what_waited()
    {
        _manager.SendEvent("before", ["k"], [1]);
        // Switching off also deletes the waiting "before:k_1" from the queue, while the engine
        // analytics' own event stays.
        AnalyticsServices.Progression.SubmissionEnabled = false;
        _manager.SendEvent("after", ["k"], [2]);
        Assert.Empty(Queued(ProgressionAnalyticsClient.ServiceName));
        Assert.Equal(["before", "after"], Names(Queued(EngineAnalyticsClient.ServiceName)));

        AnalyticsServices.Progression.SubmissionEnabled = true;
        AnalyticsServices.Engine.Enabled = false;
        _manager.SendEvent("again", ["k"], [3]);
        // Switching on again does not bring back the two events that were lost; collecting starts
        // afresh with "again".
        Assert.Equal(["again:k_3"], Names(Queued(ProgressionAnalyticsClient.ServiceName)));
        Assert.Empty(Queued(EngineAnalyticsClient.ServiceName));
    }

    [Fact]
    public void Events_carry_an_id_the_install_id_and_a_time_but_nothing_about_the_person_or_the_machine()
    {
        _manager.SendEvent("game_start", ["level_index"], [1]);
        var install = AnalyticsServices.Transport.InstallId;
        // 32 lower-case hex digits without dashes, the form Guid gives for "N".
        Assert.Matches("^[0-9a-f]{32}$", install);
        var all = Queued(EngineAnalyticsClient.ServiceName).Concat(Queued(ProgressionAnalyticsClient.ServiceName)).ToList();
        // One event from each service, and two distinct ids, so the two halves of a fan-out do not
        // share an id.
        Assert.Equal(2, all.Select(e => e.GetProperty("id").GetString()).Distinct().Count());
        foreach (var e in all)
        {
            Assert.Equal(install, e.GetProperty("install").GetString());
            Assert.True(DateTimeOffset.TryParse(e.GetProperty("time").GetString(), out _));
            var text = e.GetRawText();
            // Names under four characters are left out, since they could turn up by chance in an
            // id or a word of the event.
            foreach (var personal in new[] { Environment.UserName, Environment.MachineName, _host.Context.App.PersistentDataPath }.Where(p => p.Length >= 4))
                Assert.DoesNotContain(personal, text, StringComparison.OrdinalIgnoreCase);
        }
    }
}
