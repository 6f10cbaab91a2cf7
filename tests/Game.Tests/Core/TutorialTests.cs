/*
 * Checks the tutorial hand, first on its own and then as StageHint uses it in real stages. The
 * first test switches the controller through its hint types on the test harness and samples the
 * animation frame by frame. The others play shipped stages with ShippedPlay, feeding reference
 * strokes or a bare touch, and check when the hint appears, hides and returns. Frames are 1/60 s,
 * so the frame counts stand for times.
 */
using System.Numerics;
using App.Core;
using App.Tarsk;
using Engine;
using Game.Tests.Core.Support;
using Xunit;
using kOperationType = App.Core.OprationTutorialController.kOperationType;

namespace Game.Tests.Core;

public class TutorialTests
{
    /// <summary>
    /// Inactive objects are included because the tutorial is switched off until a hint is needed.
    /// </summary>
    static OprationTutorialController Tutorial => SceneManager.FindFirst<OprationTutorialController>(includeInactive: true)!;

    static SceneObject[] HintObjects => Tutorial.Get<SceneObject[]>("_mTutorialObjects");

    [Theory]
    [InlineData(kOperationType.TapToStart)]
    [InlineData(kOperationType.TapToThrow)]
    [InlineData(kOperationType.IO)]
    [InlineData(kOperationType.HoldAndRelease)]
    [InlineData(kOperationType.SwipeToStart)]
    [InlineData(kOperationType.DrawTheFace)]
    public void Setup_shows_only_the_animated_hint_of_its_type_and_appeal_plays_that_hint_s_clip(kOperationType type)
    {
        using var h = new PlayHarness();
        h.UntilWaiting();
        Assert.False(Tutorial.SceneObject.ActiveInHierarchy);
        Assert.Equal(6, HintObjects.Length);

        Tutorial.SceneObject.SetActive(true);
        // Setting up another type first proves that the second Setup also switches the earlier
        // hint off.
        Tutorial.Setup(kOperationType.HoldAndRelease);
        Tutorial.Setup(type);
        // The hint objects are ordered by the enum's values, so only the one at index (int)type
        // may be active.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == (int)type), HintObjects.Select(o => o.ActiveSelf));
        Assert.Same(HintObjects[(int)type].GetComponent<HintAnimation>(), Tutorial.Animation);

        var hand = Tutorial.Animation!.Hand!;
        var handImage = hand.SceneObject.GetComponent<Engine.UI.Image>()!;
        // A pose combines position, scale, opacity and progress, so a hint that only fades or only
        // scales still counts as moving. The set keeps distinct poses, and a frozen animation
        // would leave just one.
        var poses = new HashSet<(Vector2, float, float, float)>();
        for (var i = 0; i < 90; i++)
        {
            h.Step();
            poses.Add((Tutorial.Animation.FingerPosition, hand.LocalScale.X, handImage.Color.A, Tutorial.Animation.Progress));
        }
        Assert.True(poses.Count > 20, $"the hint took only {poses.Count} poses in a second and a half");
        Tutorial.Appeal();
        Assert.True(Tutorial.Animation.IsPlaying(HintAnimation.AppealClip));
        // The largest scale is sampled over 20 frames because the growth is temporary. The 30
        // frames after that let the clip run out, and the scale must then be back at exactly 1.
        var peak = 0f;
        for (var i = 0; i < 20; i++)
        {
            h.Step();
            peak = MathF.Max(peak, Tutorial.Animation.AppealScale);
        }
        Assert.True(peak > 1.3f, $"the hand grew only {peak:0.00} times");
        h.Step(30);
        Assert.False(Tutorial.Animation.IsPlaying(HintAnimation.AppealClip));
        Assert.Equal(1f, Tutorial.Animation.AppealScale);

        Tutorial.Hide();
        Assert.False(Tutorial.SceneObject.ActiveSelf);
    }

    static StageHint Hint => SceneManager.FindFirst<StageHint>()!;

    /// <summary>The hint's stroke ends in the hint's canvas units, as the hint itself maps them.</summary>
    static (Vector2 From, Vector2 To) CanvasEnds(ShippedPlay play)
    {
        // The ends are stored in world units. They go to screen pixels, are measured from the
        // screen's centre and divided by the canvas scale: a point 100 pixels right of the centre
        // at scale 2 becomes 50.
        var from = Hint.Get<Vector2>("_From");
        var to = Hint.Get<Vector2>("_To");
        var scale = Tutorial.SceneObject.GetComponentInParent<Engine.UI.Canvas>()!.ScaleFactor;
        var centre = new Vector2(Screen.Width, Screen.Height) / 2f;
        return ((play.ScreenOf(from) - centre) / scale, (play.ScreenOf(to) - centre) / scale);
    }

    [Fact]
    public void On_the_first_stage_a_hand_draws_the_stroke_until_the_first_touch_draws_one_and_appeals_when_nothing_happens()
    {
        using var play = new ShippedPlay(1);
        Assert.False(Tutorial.SceneObject.ActiveInHierarchy);
        play.TapToStart();
        play.Host.Step();

        Assert.True(Hint.IsShown);
        Assert.Equal(kOperationType.SwipeToStart, Tutorial.Type);
        var animation = Tutorial.Animation!;
        Assert.True(animation.SceneObject.ActiveInHierarchy);
        var (from, to) = CanvasEnds(play);
        // The finger sets off at the stroke's start and reaches its far end; 3 s without a touch, the hint appeals.
        var nearest = float.MaxValue;
        // Both distances are measured to the far end. The nearest should fall to about 0, and the
        // farthest should equal the stroke's length, which shows that the finger started at the
        // other end.
        var farthest = 0f;
        var appealedAt = -1;
        for (var i = 0; i < 200; i++)
        {
            play.Host.Step();
            nearest = MathF.Min(nearest, Vector2.Distance(animation.FingerPosition, to));
            farthest = MathF.Max(farthest, Vector2.Distance(animation.FingerPosition, to));
            if (appealedAt < 0 && animation.IsPlaying(HintAnimation.AppealClip)) appealedAt = i;
        }
        Assert.True(nearest < 2f, $"the finger came no closer than {nearest:0.0} to the stroke's end");
        Assert.InRange(farthest, Vector2.Distance(from, to) - 2f, Vector2.Distance(from, to) + 2f);
        // Three seconds are 180 frames. The range leaves room for the frames already stepped
        // before the loop and for small timing differences.
        Assert.InRange(appealedAt, 170, 185);

        var inputs = play.Solution().ToList();
        // The press and the input after it are enough to hide the hint, before the stroke is
        // finished.
        play.Feed(inputs[0]);
        play.Feed(inputs[1]);
        Assert.False(Hint.IsShown);
        Assert.False(Tutorial.SceneObject.ActiveSelf);
        foreach (var input in inputs.Skip(2)) play.Feed(input);
        // Two more seconds pass to show that the hint does not return once a stroke has been made.
        play.Host.Step(120);
        Assert.Equal(1, play.Stage.StrokeCount);
        Assert.False(Tutorial.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_touch_that_draws_nothing_brings_the_hint_back_when_the_finger_lifts()
    {
        using var play = new ShippedPlay(1);
        play.TapToStart();
        play.Host.Step();
        Assert.True(Hint.IsShown);

        // The finger is pressed and lifted at the same point, so no stroke results and the count
        // stays 0.
        var open = play.ScreenOf(new Vector2(-1.2f, -1.0f));
        play.Host.PointerDown(open);
        // The hint hides on the touch itself, before it is known whether a stroke will follow.
        play.Host.Step(2);
        Assert.False(Hint.IsShown);
        play.Host.PointerUp(open);
        play.Host.Step(2);
        Assert.Equal(0, play.Stage.StrokeCount);
        Assert.True(Hint.IsShown);
    }

    [Fact]
    public void The_second_stroke_stage_shows_its_hint_only_once_the_first_stroke_is_made()
    {
        // This stage's solution needs a second stroke, and its hint is for that one, so nothing
        // shows when play starts.
        using var play = new ShippedPlay(15);
        play.TapToStart();
        play.Host.Step(5);
        Assert.False(Hint.IsShown);

        var inputs = play.Solution().ToList();
        var firstUp = inputs.FindIndex(i => i.Action == App.Tarsk.Verification.SolutionInput.Kind.Up);
        // Taking firstUp + 1 inputs includes the lift itself, which completes the first stroke.
        foreach (var input in inputs.Take(firstUp + 1)) play.Feed(input);
        play.Host.Step();
        Assert.Equal(1, play.Stage.StrokeCount);
        Assert.True(Hint.IsShown);
        Assert.Equal(kOperationType.SwipeToStart, Tutorial.Type);

        var secondDown = inputs.FindIndex(firstUp + 1, i => i.Action == App.Tarsk.Verification.SolutionInput.Kind.Down);
        // Feeds through the second press and one input beyond it. With the lift at 10 and the
        // press at 14, it skips 11 and takes 5, which are inputs 11 to 15.
        foreach (var input in inputs.Skip(firstUp + 1).Take(secondDown - firstUp + 1)) play.Feed(input);
        Assert.False(Hint.IsShown);
    }
}
