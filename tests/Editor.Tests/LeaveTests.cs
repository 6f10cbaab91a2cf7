/*
 * Checks the two ways unsaved work survives leaving the editor. Quit with changes opens a
 * question, and the application is asked to quit only after an answer that leaves. A harness
 * disposed with changes leaves them in its data directory, where a second harness on the same
 * stage and directory finds them and offers them back.
 */
using Engine;
using Xunit;

namespace Tarsk.Editor.Tests;

/// <summary>Nothing is lost: leaving asks first, and a window closed without saving keeps the work for next time.</summary>
public class LeaveTests
{
    [Fact]
    public void Quitting_with_unsaved_changes_asks_and_cancel_keeps_editing()
    {
        using var h = new EditorHarness();
        h.ClickButton("Peg");
        h.ClickWorld(0, 0);
        h.ClickButton("Quit");
        Assert.True(h.Editor.Screen.Asking);
        h.ClickButton("Cancel");
        Assert.False(h.Editor.Screen.Asking);
        Assert.False(h.Host.Context.App.QuitRequested);

        h.ClickButton("Quit");
        h.ClickButton("Save and quit");
        Assert.True(File.Exists(h.Files.LayoutPath));
        Assert.True(h.Host.Context.App.QuitRequested);
    }

    [Fact]
    public void Work_left_unsaved_is_offered_back_when_the_stage_is_opened_again()
    {
        // Both harnesses must share this directory, as it is what carries the unsaved text from
        // one to the other.
        var data = Directory.CreateTempSubdirectory("tarsk-editor-data-").FullName;
        try
        {
            string unsaved;
            // The inner block disposes the first editor without a save before the second one
            // opens.
            using (var first = new EditorHarness(1, dataDir: data))
            {
                first.ClickButton("Wall");
                first.ClickWorld(1, 1);
                unsaved = first.Editor.Document!.Text;
                Assert.True(first.Editor.Dirty);
            }
            using var again = new EditorHarness(1, dataDir: data);
            Assert.True(again.Editor.Screen.Asking);
            again.ClickButton("Bring back");
            Assert.Equal(unsaved, again.Editor.Document!.Text);
            Assert.True(again.Editor.Dirty);
            // Bringing work back counts as one undoable change: a single undo returns to the text
            // of the layout file.
            again.Key(Key.Z, ctrl: true);
            Assert.Equal(File.ReadAllText(again.Files.LayoutPath), again.Editor.Document!.Text);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
