/*
 * Writes files into the running server's data folder and checks over HTTP that they win over
 * shipped content without a restart, and that a damaged one fails only the request that needs it.
 */
using System.Net;
using Xunit;

namespace Publisher.Tests;

/// <summary>Files in the server's data folder replace shipped content at once; a damaged one is a server error, not a crash.</summary>
public class ContentOverrideTests(TestServer s) : IClassFixture<TestServer>
{
    [Fact]
    public async Task An_edited_stage_list_is_served_on_the_next_request_and_a_damaged_setting_file_gives_500()
    {
        const string path = "apptarskgame/data_a1.0.0.json?nocache=1";
        var shipped = await s.Http.GetStringAsync(path);
        var edited = s.OverrideFile("stages", "apptarskgame", "data_a1.0.0.json");
        Directory.CreateDirectory(Path.GetDirectoryName(edited)!);
        File.WriteAllText(edited, """{"StageList": [{"GameType": "StageScene", "StageFrameNo": 5, "LocationType": 0}]}""");
        Assert.Contains("\"StageFrameNo\": 5", await s.Http.GetStringAsync(path));
        // Deleting the override must bring back the shipped text, so neither version may be held
        // from an earlier request.
        File.Delete(edited);
        Assert.Equal(shipped, await s.Http.GetStringAsync(path));

        File.WriteAllText(s.OverrideFile("remote-config.json"), "{ damaged");
        using (var fetch = await s.Http.PostAsync("remote-config/fetch", new StringContent("""{"environmentId": "x"}""")))
            Assert.Equal(HttpStatusCode.InternalServerError, fetch.StatusCode);
        // The damaged file is still in place here, so health has to answer without depending on
        // it.
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("health")).StatusCode);
    }
}
