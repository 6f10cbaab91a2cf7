/*
 * Tests when the game asks for a review and what the dialog does to the stage loop. The timing
 * rule is checked directly on NeedReview, while the other tests play a stage through PlayHarness
 * with a desktop review service. They win the stage, wait for the clear screen and then answer the
 * dialog, or check that none came.
 */
using App.Core;
using Engine;
using Game.Tests.Core.Support;
using Pemlib;
using Services.Review;
using Xunit;

namespace Game.Tests.Core;

public class ReviewPromptTests
{
    /// <summary>
    /// A frequency of 0 leaves just the first stage, and a negative one acts like its absolute
    /// value: -4 gives the same stages as 4. Stages before the first are never prompted.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "3 7 11 15")]
    [InlineData(3, 0, "3")]
    [InlineData(3, 1, "3 4 5 6 7 8 9 10 11 12 13 14 15 16")]
    [InlineData(3, -1, "3 4 5 6 7 8 9 10 11 12 13 14 15 16")]
    [InlineData(3, -4, "3 7 11 15")]
    [InlineData(5, 5, "5 10 15")]
    public void The_prompt_comes_on_the_first_review_stage_and_every_frequency_th_stage_after(int first, int frequency, string stages)
    {
        var prompted = Enumerable.Range(1, 16).Where(n => GameManager.NeedReview(n, first, frequency));
        Assert.Equal(stages, string.Join(" ", prompted));
    }

    /// <summary>
    /// The options are registered before the scene loads, so they are in place when the game first
    /// needs the review service.
    /// </summary>
    static PlayHarness Harness(int stageNo, ReviewOptions options) =>
        new(stageNo, beforeLoad: () => EngineContext.Current.SetService(options));

    /// <summary>
    /// Looked up again on each use, as the service belongs to the engine context of the running
    /// test.
    /// </summary>
    static DesktopReviewService Review => (DesktopReviewService)ReviewService.Current;

    /// <summary>
    /// Play has to be started by a tap before Win is called, and the review request comes no
    /// earlier than the clear screen this waits for.
    /// </summary>
    static void WinUntilClearScreen(PlayHarness h)
    {
        h.UntilWaiting();
        h.Tap(PlayHarness.StagePoint);
        h.Controller.Win();
        h.Host.RunUntil(() => h.Out.ClearController.IsShown, 200, null, "clear screen");
    }

    [Fact]
    public void The_clear_screen_of_stage_three_opens_the_rating_dialog_and_a_rating_is_kept_for_the_server()
    {
        using var h = Harness(3, new ReviewOptions());
        WinUntilClearScreen(h);
        h.Host.RunUntil(() => Review.Dialog is not null, 60, null, "rating dialog");
        h.Step();
        // The stage's reward of 10 coins is already paid while the dialog is open, so it does not
        // depend on the answer.
        Assert.Equal(10, UserDataHelper.GetHasCoin());
        h.Tap(Review.Dialog!.ScreenPointOf("Star4")!.Value);
        Assert.Equal(4, Review.Dialog!.Given);
        h.Host.RunUntil(() => Review.Dialog is null, 120, null, "dialog closed");
        // no server in this run: the rating waits for the next send
        Assert.Equal(1, Review.PendingCount);
    }

    [Fact]
    public void A_failed_review_request_leaves_the_clear_screen_as_it_was()
    {
        using var h = Harness(3, new ReviewOptions { FailRequests = true });
        WinUntilClearScreen(h);
        h.Step(30);
        Assert.Null(Review.Dialog);
        Assert.Equal(10, UserDataHelper.GetHasCoin());
        Assert.True(h.Out.ClearController.IsShown);
        // The failure must not block the loop: the next stage is still prepared.
        h.UntilNextController();
        h.UntilWaiting();
        Assert.Equal(4, h.Controller.PreparedStage);
        Assert.Contains(h.Host.Logs, l => l.Message == "GameManager: review request failed (ServiceUnavailable)");
    }

    [Fact]
    public void A_stage_that_is_not_a_review_stage_asks_for_nothing()
    {
        using var h = Harness(2, new ReviewOptions());
        WinUntilClearScreen(h);
        // As many frames as the other tests allow for the dialog to appear, so its absence here
        // means something.
        h.Step(60);
        Assert.Null(Review.Dialog);
        Assert.Equal(0, Review.PendingCount);
    }

    [Fact]
    public void Not_now_closes_the_dialog_without_a_rating_and_the_stage_loop_goes_on()
    {
        // Stage 7 is the second prompt when the first is 3 and the frequency is 4.
        using var h = Harness(7, new ReviewOptions());
        WinUntilClearScreen(h);
        h.Host.RunUntil(() => Review.Dialog is not null, 60, null, "rating dialog");
        h.Step();
        h.Tap(Review.Dialog!.ScreenPointOf("NotNow")!.Value);
        Assert.Null(Review.Dialog);
        Assert.Equal(0, Review.PendingCount);
        h.UntilNextController();
        Assert.Equal(8, PlayingDataManager.I.StageNo);
    }
}
