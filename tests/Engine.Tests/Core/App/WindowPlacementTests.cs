/*
 * Checks that a window's position and size survive a save and a load, and that they are used again
 * only where a monitor can show them. A missing or damaged file gives null instead of an
 * exception, so a bad file cannot stop the program from starting with no placement.
 */
using Xunit;

namespace Engine.Tests.Core.App;

public class WindowPlacementTests
{
    [Fact]
    public void A_saved_placement_reads_back_and_a_missing_or_damaged_file_is_none()
    {
        var folder = Directory.CreateTempSubdirectory("tarsk-window-").FullName;
        try
        {
            Assert.Null(WindowPlacement.Load(folder));
            var placement = new WindowPlacement(120, 40, 600, 1068, true);
            placement.Save(folder);
            Assert.Equal(placement, WindowPlacement.Load(folder));
            // Besides text that is not JSON, the rows hold valid JSON with the wrong root and an
            // object whose window is a mere 20 by 20.
            foreach (var damaged in new[] { "{", "[]", """{"x": 0, "y": 0, "width": 20, "height": 20}""", "\0\0" })
            {
                File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), damaged);
                Assert.Null(WindowPlacement.Load(folder));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The window is 600 by 800, so its middle lies at x + 300, y + 400. From 1700 the middle is at
    /// 2000, on the second monitor, which spans 1920 to 3200. From 3000 it is at 3300, off both,
    /// although the left part of the window would still show.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1700, 100, true)]
    [InlineData(-5000, 100, false)]
    [InlineData(3000, 100, false)]
    public void A_window_is_put_back_only_where_a_monitor_still_shows_its_middle(int x, int y, bool shown)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];
        Assert.Equal(shown, new WindowPlacement(x, y, 600, 800, false).IsOnAny(monitors));
    }
}
