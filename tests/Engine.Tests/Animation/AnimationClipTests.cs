/*
 * Tests how animation clips are read from JSON, sampled and played on a small scene. Clip text
 * goes through AnimationClip.FromJson, and the result is sampled directly, handed to a
 * LegacyAnimation player, or set on an Animator state. The playing tests build their scene with
 * Figure and move time on only by stepping the host, 0.1 s a step, so step counts read as tenths
 * of a second. A Listener on the root records the events a clip calls. The last test loads clips
 * by resource path through a ContentFolder instead.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Animation;
using Engine.Rendering;
using Engine.Testing;
using Engine.Tests.Content;
using Xunit;

namespace Engine.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// Parses the text and gives the clip a path-like name when the JSON set none, as loading from
    /// a resource path would. The document is disposed on return, so the clip must not lean on its
    /// JSON elements afterwards.
    /// </summary>
    static AnimationClip Clip(string json, string name = "Clips/Wave")
    {
        using var doc = JsonDocument.Parse(json);
        var clip = AnimationClip.FromJson(doc.RootElement);
        if (clip.Name.Length == 0) clip.Name = name;
        return clip;
    }

    /// <summary>Notes the events the clip calls by name.</summary>
    sealed class Listener : Component
    {
        public readonly List<string> Heard = [];
        /// <summary>
        /// Records the frame number, which depends on the host's stepping; tests therefore check
        /// this entry's place and count, not its exact text.
        /// </summary>
        public void Cheer() => Heard.Add("cheer@" + Time.FrameCount);
        public void Say(string text) => Heard.Add("say " + text);
        public void Count(int n) => Heard.Add("count " + n);
        /// <summary>
        /// Starts at -1, a value no key in Wave holds, so reading 3 proves that the curve has
        /// written to it.
        /// </summary>
        public float Glow { get; set; } = -1;
    }

    /// <summary>
    /// Builds figure/Arm/Hand, the paths that the clips below address relative to the root. The
    /// Listener sits on the root because the clips' events and the "Listener.Glow" curve give no
    /// path. The caller owns the host and must dispose it.
    /// </summary>
    static (HeadlessHost Host, SceneObject Figure) Figure()
    {
        var host = new HeadlessHost { FrameDelta = 0.1f };
        host.Step();
        var root = new SceneObject("figure");
        var arm = new SceneObject("Arm", root.Transform);
        new SceneObject("Hand", arm.Transform).AddComponent<MeshRenderer>();
        root.AddComponent<Listener>();
        return (host, root);
    }

    /// <summary>
    /// Covers a rotation, a colour, an eased position and a float member. The last two have no
    /// "path", so they act on the object that holds the player. The float curve's first key is at 1
    /// s, which leaves a stretch before it to test.
    /// </summary>
    const string Wave = """
        { "curves": [
            { "path": "Arm", "property": "rotation", "keys": [[0, 0, 0, 0], [1, 0, 0, 90], [2, 0, 0, 0]] },
            { "path": "Arm/Hand", "property": "color", "keys": [[0, "#000000"], [2, 1, 1, 1, 0.5]] },
            { "property": "position", "ease": "InQuad", "keys": [[0, 0, 0, 0], [2, 2, 0, 0]] },
            { "property": "float", "member": "Listener.Glow", "keys": [[1, 3], [2, 5]] } ],
          "events": [ { "time": 0, "function": "Say", "parameter": "hi" }, { "time": 1, "function": "Cheer" }, { "time": 2, "function": "Count", "parameter": 7 } ] }
        """;

    [Fact]
    public void A_clip_reads_its_curves_and_lasts_until_its_last_key_or_event()
    {
        var clip = Clip(Wave);
        // No "length" is given, so it comes from the latest time in the data: keys and the Count
        // event both end at 2.
        Assert.Equal(2f, clip.Length);
        Assert.False(clip.Loop);
        // The short name is the last part of "Clips/Wave", and it is what Play takes.
        Assert.Equal("Wave", clip.ClipName);
        Assert.Equal([ClipProperty.Rotation, ClipProperty.Color, ClipProperty.Position, ClipProperty.Float], clip.Curves.Select(c => c.Property));
        var rotation = clip.Curves[0];
        // Halfway between the keys at 0 s and 1 s, 0 and 90 degrees give 45. Values come as a
        // Vector4 whatever the property, with W at 1 when a key has three numbers.
        Assert.Equal(new Vector4(0, 0, 45, 1), rotation.Evaluate(0.5f));
        Assert.Equal(new Vector4(0, 0, 90, 1), rotation.Evaluate(1f));
        Assert.Equal(new Vector4(0, 0, 0, 1), rotation.Evaluate(5f)); // held after the last key
        // "#000000" has full alpha, so at 1 s of 2 the colour runs halfway from (0, 0, 0, 1) to
        // (1, 1, 1, 0.5), which makes alpha 0.75.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.75f), clip.Curves[1].Evaluate(1f));
        Assert.Equal(0.5f, clip.Curves[2].Evaluate(1f).X, 4); // InQuad: a quarter of the way at half time
        Assert.Equal(3f, clip.Curves[3].Evaluate(0f).X); // held before the first key
        Assert.Equal(["Say", "Cheer", "Count"], clip.Events.Select(e => e.Function));
        // The JSON number 7 is kept as text and turned into an int only when Count(int) is called.
        Assert.Equal("7", clip.Events[2].Parameter);
        // An explicit length stands even with no keys or events to reach it.
        Assert.Equal(4f, Clip("""{ "length": 4, "loop": true, "curves": [] }""").Length);
    }

    /// <summary>
    /// Each row is well-formed JSON with one mistake, paired with a fragment of the expected
    /// message. The fragments pin down the index of the curve, key or event, so that an author can
    /// find the bad entry. In the scale row, [0, 1, 2] is a time and two numbers where three are
    /// needed.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [ { "property": "spin", "keys": [[0, 1, 2, 3]] } ] }""", "curve 0: \"spin\" is not a property")]
    [InlineData("""{ "curves": [ { "property": "scale", "keys": [[0, 1, 2]] } ] }""", "curve 0: key 0: a scale key has the time and 3 numbers, not 2")]
    [InlineData("""{ "curves": [ { "property": "position", "keys": [[1, 0, 0, 0], [0.5, 1, 1, 1]] } ] }""", "curve 0: key 1: time 0.5 comes before")]
    [InlineData("""{ "curves": [ { "property": "float", "member": "Glow", "keys": [[0, 1]] } ] }""", "\"Component.Member\"")]
    [InlineData("""{ "curves": [ { "property": "color", "keys": [[0, "red"]] } ] }""", "\"red\" is not a colour")]
    [InlineData("""{ "curves": [ { "property": "position", "keys": [] } ] }""", "one key at least")]
    [InlineData("""{ "events": [ { "time": 1 } ] }""", "event 0: an event names its \"function\"")]
    [InlineData("""{ "speed": 2 }""", "unknown clip key \"speed\"")]
    public void A_broken_clip_says_what_is_wrong(string json, string message)
    {
        // Assert.Throws wants exactly FormatException, so a JSON syntax error, which is a
        // different type, would fail the test.
        var e = Assert.Throws<FormatException>(() => Clip(json));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Follows one clip over 3 s: before, at and past its end at 2 s.
    /// </summary>
    [Fact]
    public void A_clip_played_once_drives_its_objects_calls_its_events_once_and_holds_the_last_pose()
    {
        var (host, figure) = Figure();
        using var _ = host;
        var player = figure.AddComponent<LegacyAnimation>();
        player.AddClip(Clip(Wave));
        var listener = figure.GetComponent<Listener>()!;
        Assert.True(player.Play("Wave"));
        Assert.True(player.IsPlaying("Wave"));
        host.Step(5); // 0.5 s
        var arm = figure.Transform.Find("Arm")!;
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 2);
        Assert.Equal(["say hi"], listener.Heard);
        // At 0.5 s the float curve has not reached its first key, yet it already writes that key's
        // value.
        Assert.Equal(3f, listener.Glow);
        host.Step(5);
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 2);
        // At 1 s the Cheer event has joined "say hi"; the event at 0 was not called again.
        Assert.Equal(2, listener.Heard.Count);
        // This brings the total to exactly 2 s, where the last keys and the last event lie: both
        // must take effect in the step that ends the clip.
        host.Step(10);
        Assert.False(player.IsPlaying("Wave"));
        // The middle entry is compared with itself because its text holds a frame number; the
        // assertion checks the order and the total of three.
        Assert.Equal(["say hi", listener.Heard[1], "count 7"], listener.Heard);
        Assert.Equal(new Color(1, 1, 1, 0.5f), figure.Transform.Find("Arm/Hand")!.SceneObject.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(new Vector3(2, 0, 0), figure.Transform.LocalPosition);
        Assert.Equal(5f, listener.Glow);
        // A further second after the end must neither repeat events nor move the figure from its
        // final pose.
        host.Step(10);
        Assert.Equal(3, listener.Heard.Count);
        Assert.Equal(new Vector3(2, 0, 0), figure.Transform.LocalPosition);
        // An unknown name is reported by a false result and a log entry, not by an exception.
        Assert.False(player.Play("Jump"));
        Assert.Contains(host.Logs, l => l.Message.Contains("no clip \"Jump\""));
    }

    [Fact]
    public void A_looping_clip_wraps_and_fires_its_events_every_lap()
    {
        var (host, figure) = Figure();
        using var _ = host;
        var player = figure.AddComponent<LegacyAnimation>();
        player.Clip = Clip("""
            { "loop": true, "length": 1, "curves": [ { "property": "position", "keys": [[0, 0, 0, 0], [1, 1, 0, 0]] } ],
              "events": [ { "time": 0.5, "function": "Cheer" } ] }
            """);
        host.Step(); // plays by itself when it starts
        // With the step above that makes 25 steps. 2.5 s into a 1 s clip is 0.5 into the third
        // lap, hence X at 0.5, and the event at 0.5 has fired at 0.5, 1.5 and 2.5 s.
        host.Step(24); // 2.5 s in all
        Assert.True(player.IsPlayingAny);
        Assert.Equal(0.5f, figure.Transform.LocalPosition.X, 3);
        Assert.Equal(3, figure.GetComponent<Listener>()!.Heard.Count);
        // Stop freezes the pose where it is; it does not return the figure to the clip's start.
        player.Stop();
        host.Step(3);
        Assert.Equal(0.5f, figure.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_curve_on_a_missing_object_or_member_is_left_out_with_a_warning()
    {
        var (host, figure) = Figure();
        using var _ = host;
        var player = figure.AddComponent<LegacyAnimation>();
        // Two curves cannot be bound: Leg is not in the figure, and Listener.Heard exists but is a
        // list, not a float. The third is valid and comes last, so it also shows that the failed
        // ones do not end the binding early.
        player.AddClip(Clip("""
            { "curves": [ { "path": "Leg", "property": "scale", "keys": [[0, 2, 2, 2]] },
                          { "property": "float", "member": "Listener.Heard", "keys": [[0, 1]] },
                          { "path": "Arm", "property": "scale", "keys": [[0, 3, 3, 3]] } ] }
            """));
        player.Play("Wave");
        host.Step();
        Assert.Equal(new Vector3(3), figure.Transform.Find("Arm")!.LocalScale);
        Assert.Contains(host.Logs, l => l.Message.Contains("no object \"Leg\""));
        Assert.Contains(host.Logs, l => l.Message.Contains("no float Listener.Heard"));
    }

    [Fact]
    public void An_animator_state_with_a_clip_plays_it_from_the_start_each_time_it_is_entered()
    {
        var (host, figure) = Figure();
        using var _ = host;
        var animator = figure.AddComponent<Animator>();
        var glad = Clip("""{ "curves": [ { "path": "Arm", "property": "rotation", "keys": [[0, 0, 0, 0], [1, 0, 0, 60]] } ] }""");
        // Idle comes first and is where the machine starts. Glad's exit time of 1.5 s is longer
        // than its 1 s clip, which leaves a gap in which the held pose can be seen.
        animator.SetStates(
        [
            new AnimatorState { Name = "Idle", Transitions = [new AnimatorTransition { To = "Glad", Conditions = [new AnimatorCondition { Parameter = "Glad" }] }] },
            new AnimatorState { Name = "Glad", Clip = glad, Transitions = [new AnimatorTransition { To = "Idle", ExitTime = 1.5f }] },
        ]);
        host.Step(3);
        var arm = figure.Transform.Find("Arm")!;
        Assert.Equal(0f, arm.LocalEulerAngles.Z);
        animator.SetTrigger("Glad");
        // 30 degrees is half of 60, so all five steps count towards the clip, including the one
        // that enters the state.
        host.Step(5);
        Assert.True(animator.IsInState("Glad"));
        Assert.Equal(30f, arm.LocalEulerAngles.Z, 1);
        host.Step(8);
        Assert.Equal(60f, arm.LocalEulerAngles.Z, 1); // held at its end
        // 18 steps since the trigger make 1.8 s, past the exit time of 1.5 s.
        host.Step(5);
        Assert.True(animator.IsInState("Idle"));
        animator.SetTrigger("Glad");
        // Two steps from a fresh start give 0.2 of 60 degrees, which is 12. Had the clip kept its
        // old time, the arm would still be at 60.
        host.Step(2);
        Assert.Equal(12f, arm.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Content_names_clips_by_resource_path()
    {
        using var f = new ContentFolder()
            .Resource("Clips/Bow.json", """{ "curves": [ { "property": "rotation", "keys": [[0, 0, 0, 0], [0.5, 30, 0, 0]] } ] }""")
            .Resource("Figure.json", """
                { "name": "Figure", "components": [
                  { "type": "LegacyAnimation", "_Clip": "Clips/Bow" },
                  { "type": "Animator", "_States": [ { "Name": "Bow", "Clip": "Clips/Bow" } ] } ] }
                """)
            .Resource("Clips/Broken.json", """{ "curves": [ { "property": "size" } ] }""");
        var figure = Component.Instantiate(Resources.Load("Figure")!);
        var player = figure.GetComponent<LegacyAnimation>()!;
        // Both components name the same path and must share one loaded clip, also after the
        // template has been instantiated.
        Assert.Same(player.Clip, figure.GetComponent<Animator>()!.States[0].Clip);
        Assert.Equal("Bow", player.Clip!.ClipName);
        // Has to be checked before the broken clip is loaded, since that load adds an error.
        Assert.Empty(f.Errors);
        // Through Resources a bad clip gives null and an error naming its path, where FromJson
        // throws.
        Assert.Null(Resources.Load<AnimationClip>("Clips/Broken"));
        Assert.Contains(f.Errors, e => e.Contains("Clips/Broken") && e.Contains("\"size\" is not a property"));
    }
}
