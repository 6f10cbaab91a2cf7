/*
 * Runs edits through the editor's mouse, keys and fields, and checks the undo history against the
 * document's full text. The first test stores the text after each action, then walks back and
 * forward through that list and expects an exact match at each step. The second checks that a new
 * action after an undo clears the redo side.
 */
using System.Numerics;
using Engine;
using Tarsk.Editor.View;
using Xunit;

namespace Tarsk.Editor.Tests;

public class UndoTests
{
    [Fact]
    public void Every_action_is_undone_and_redone_step_by_step_to_the_same_text()
    {
        using var h = new EditorHarness(1);
        var states = new List<string> { h.Editor.Document!.Text };
        // Call this after each action. It fails if the text equals the last stored one, because an
        // action that did nothing would put the list out of step with the history.
        void Step(string what, string? shows = null)
        {
            var text = h.Editor.Document!.Text;
            Assert.True(text != states[^1], $"{what} changed nothing: {h.Editor.Message}");
            if (shows is not null) Assert.Contains(shows, text);
            states.Add(text);
        }
        Vector2 At(int part) => PartShape.Flat(h.Editor.Preview.PartObject(part)!.Transform.Position);
        var peg = 2; // PegB

        h.ClickButton("Wall");
        h.ClickWorld(-1, -3);
        Step("add");
        // The wall just placed is selected, so the peg is picked first. The wall went to the end
        // of the list, which leaves the peg at index 2.
        h.ClickWorld(At(peg).X, At(peg).Y);
        Assert.Equal(peg, h.Editor.Selected);
        h.Drag(h.Screen(At(peg)), h.Screen(At(peg) + new Vector2(0.5f, 0.5f)));
        Step("move");
        var corners = PartShape.WorldCorners(h.Editor.Preview.PartObject(peg)!);
        // Drags a corner to twice its distance from the peg's centre, hence a scale of 2. The
        // corners are read after the move, as they went along with the peg.
        h.Drag(h.Screen(corners[2]), h.Screen(corners[2] + (corners[2] - At(peg))));
        Step("scale", "\"scale\": 2");
        h.Key(Key.Q);
        Step("turn", "\"rotation\": 15");
        h.Key(Key.Right);
        Step("nudge");
        h.SetField("name", "Knob");
        Step("rename", "\"name\": \"Knob\"");
        h.SetField("_Size", "0.5, 0.5");
        Step("field", "\"overrides\": {\".\": {\"Block\": {\"_Size\": [0.5, 0.5]}}}");
        h.Key(Key.D, ctrl: true);
        Step("duplicate", "\"name\": \"Knob2\"");
        h.Key(Key.Delete);
        Step("delete");

        // Nine actions after the opening text make ten states, so nine undos go from index 8 down
        // to 0.
        for (var i = states.Count - 2; i >= 0; i--)
        {
            h.Key(Key.Z, ctrl: true);
            Assert.Equal(states[i], h.Editor.Document!.Text);
        }
        Assert.False(h.Editor.History.CanUndo);
        // Undoing to the opening text also clears Dirty, although nothing was saved.
        Assert.False(h.Editor.Dirty);
        for (var i = 1; i < states.Count; i++)
        {
            h.Key(Key.Y, ctrl: true);
            Assert.Equal(states[i], h.Editor.Document!.Text);
        }
        Assert.False(h.Editor.History.CanRedo);
    }

    [Fact]
    public void A_new_action_after_an_undo_drops_what_could_be_redone()
    {
        using var h = new EditorHarness();
        h.ClickButton("Peg");
        h.ClickWorld(0, 0);
        h.Key(Key.Z, ctrl: true);
        Assert.True(h.Editor.History.CanRedo);
        h.ClickButton("Wall");
        h.ClickWorld(1, 1);
        Assert.False(h.Editor.History.CanRedo);
        // The undone peg is gone for good, so the wall takes index 0.
        Assert.Equal("Obstacles/Wall", h.Editor.Document!.TemplateOf(0));
        Assert.Equal(1, h.Editor.Document.PartCount);
    }
}
