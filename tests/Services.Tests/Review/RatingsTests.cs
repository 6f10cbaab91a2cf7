/*
 * Checks the desktop review service from request to star tap, and what becomes of a rating the
 * server cannot take. Rate plays the whole flow: request, launch, one frame for the dialog, tap,
 * wait for the end. A rating outlives its service only through the data folder, so the first test
 * gives two services the same one. The server is shared by the tests of the class, hence counts
 * are compared with the value read at the start.
 */
using Engine;
using Engine.Testing;
using Services.Review;
using Xunit;

namespace Services.Tests.Review;

public sealed class RatingsTests(ServedServices s) : IClassFixture<ServedServices>, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder name; a test that
    /// stores nothing there leaves no folder to delete.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "tarsk-ratings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    /// <summary>Requests and launches the dialog, then taps the given star as a player would.</summary>
    static void Rate(HeadlessHost host, DesktopReviewService review, int stars)
    {
        var request = review.RequestReviewFlow();
        host.RunUntil(() => request.IsDone, 60);
        Assert.Equal(ReviewErrorCode.NoError, request.Error);
        var launch = review.LaunchReviewFlow(request.GetResult()!);
        host.Step();
        // The dialog exists only after the launch, and the frame stepped before this gives it a
        // place on screen.
        host.Tap(review.Dialog!.ScreenPointOf("Star" + stars)!.Value);
        host.RunUntil(() => launch.IsDone, 120);
    }

    [Fact]
    public async Task A_rating_given_while_the_server_is_down_waits_in_the_data_folder_and_arrives_with_the_next_run()
    {
        var before = await s.Count("reviews/ratings", "count");
        using (var host = new HeadlessHost(new EngineOptions { LogToFile = false }))
        {
            var down = new DesktopReviewService(new ReviewOptions { ServicesUrl = new Uri("http://127.0.0.1:9/"), DataFolder = _data });
            Rate(host, down, 2);
            // The launch has finished although nothing was delivered: an unreachable server does
            // not hold up the player, and the rating is kept as pending.
            Assert.Equal(1, down.PendingCount);
        }
        Assert.Equal(before, await s.Count("reviews/ratings", "count"));

        using (var host = new HeadlessHost(new EngineOptions { LogToFile = false }))
        {
            // a generous limit: a loaded machine's first request to the server may take longer than a player's 5 s
            var up = new DesktopReviewService(new ReviewOptions { ServicesUrl = s.Server.BaseAddress, DataFolder = _data, RequestTimeout = TimeSpan.FromSeconds(30) });
            Rate(host, up, 5);
            // the waiting rating goes when the service starts, the new one right after
            for (var round = 0; round < 3 && up.PendingCount > 0; round++) await up.Sending.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, up.PendingCount);
        }
        // Two more than at the start: the 2 stars kept from the first run and the 5 stars given in
        // the second.
        Assert.Equal(before + 2, await s.Count("reviews/ratings", "count"));
    }

    [Fact]
    public void A_request_fails_under_the_test_fault_and_while_the_dialog_is_up_and_an_info_launches_once()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToFile = false });
        var failing = new DesktopReviewService(new ReviewOptions { FailRequests = true });
        var refused = failing.RequestReviewFlow();
        host.RunUntil(() => refused.IsDone, 60);
        // The failed request still completes, with its error set, instead of throwing.
        Assert.Equal(ReviewErrorCode.ServiceUnavailable, refused.Error);

        var review = new DesktopReviewService(new ReviewOptions());
        var request = review.RequestReviewFlow();
        host.RunUntil(() => request.IsDone, 60);
        var info = request.GetResult()!;
        // No star is tapped, so the dialog stays open and the next request meets it.
        review.LaunchReviewFlow(info);
        var second = review.RequestReviewFlow();
        host.RunUntil(() => second.IsDone, 60);
        Assert.Equal(ReviewErrorCode.AlreadyShowing, second.Error);
        // The info was used up by the first launch. That is reported at once, without a frame, and
        // takes precedence over the dialog still being open.
        Assert.Equal(ReviewErrorCode.InvalidRequest, review.LaunchReviewFlow(info).Error);
    }
}
