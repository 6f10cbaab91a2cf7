/*
 * Checks the small helpers for scene objects, lists, enumerations, dates, colours, cameras and
 * time, mostly by one call and its exact result. Tests that touch scene objects, random picks or
 * the time scale keep a headless host alive for as long as they run; pure calculations do without
 * one.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Pemlib;
using Xunit;

namespace Game.Tests.Lib.Extensions;

public class ExtensionsTests
{
    /// <summary>
    /// The value 3 is missing on purpose: there are four names, but the highest value is 4.
    /// </summary>
    enum Gappy { A = 0, B = 1, C = 2, E = 4 }

    [Fact]
    public void Single_axis_setters_and_adders_keep_the_other_axes()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("o");
        obj.Transform.Position = new Vector3(1, 5, 3);
        obj.SetPositionY(2);
        Assert.Equal(new Vector3(1, 2, 3), obj.GetPosition());
        // Adds to x and y only, so z stays 3.
        obj.AddPosition(1, 1);
        Assert.Equal(new Vector3(2, 3, 3), obj.GetPosition());
        obj.SetLocalScale(2, 4);
        Assert.Equal(new Vector3(2, 4, 1), obj.GetLocalScale());
        obj.AddLocalPositionZ(-1);
        // 3 - 1 = 2; the object has no parent, so its local and world positions agree.
        Assert.Equal(2f, obj.GetLocalPositionZ());
        obj.SetLocalEulerAngleZ(30);
        Assert.Equal(30f, obj.GetLocalEulerAngleZ(), 3);
    }

    [Fact]
    public void Picture_size_setters_keep_the_other_side_of_the_bounds()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("pic");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(Texture.White);
        sprite.DrawMode = SpriteDrawMode.Sliced;
        sprite.Size = new Vector2(3, 2);
        Assert.Equal(new Vector2(3, 2), obj.GetSpriteBoundsSize());
        obj.SetSpriteSizeY(4);
        Assert.Equal(new Vector2(3, 4), obj.GetSpriteOriginSize());
        // An object without a picture gives zero instead of failing.
        Assert.Equal(Vector2.Zero, new SceneObject("none").GetSpriteOriginSize());
    }

    [Fact]
    public void Children_are_removed_at_the_end_of_the_frame_and_layers_set_depth_first()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var a = new SceneObject("a", parent.Transform);
        new SceneObject("b", parent.Transform);
        var grandchild = new SceneObject("c", a.Transform);
        parent.SetLayerRecursively(8);
        // "c" hangs below "a", so its layer shows that the call goes deeper than the direct
        // children.
        Assert.Equal(8, grandchild.Layer);
        parent.RemoveAllChildren();
        // Both children are still counted right after the call, so code that needs an empty parent
        // has to wait for the next frame.
        Assert.Equal(2, parent.Transform.ChildCount);
        host.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void List_helpers()
    {
        var list = new List<int> { 1, 2, 3 };
        Assert.Equal((1, 3), (list.Front(), list.Last()));
        Assert.Equal(1, list.Shift());
        Assert.Equal(3, list.Pop());
        list.Unshift(9);
        // From 1, 2, 3 Shift takes the 1 and Pop the 3, then Unshift puts 9 in front of the 2.
        Assert.Equal(new[] { 9, 2 }, list);
        Assert.False(list.Empty());
        using var host = new HeadlessHost();
        Assert.Contains(list.RandomOne(), list);
        var shuffled = Enumerable.Range(0, 20).ToList();
        shuffled.Shuffle();
        // Sorting first means that this checks that nothing was lost or doubled, not that the
        // order changed.
        Assert.Equal(Enumerable.Range(0, 20), shuffled.Order());
    }

    [Fact]
    public void Enumeration_helpers_stop_at_a_gap_and_cast_any_number()
    {
        // Counts up from 1 and ends at the missing 3, so E with its value 4 is not reached,
        // although GetLength counts it.
        Assert.Equal(new[] { Gappy.B, Gappy.C }, UtilEnum.GetList<Gappy>(1));
        Assert.Equal(4, UtilEnum.GetLength<Gappy>());
        Assert.False(UtilEnum.Exist<Gappy>(3));
        // Cast does not check for a name, so 3 passes here even though Exist has just denied it.
        Assert.Equal(3, (int)UtilEnum.Cast<Gappy>(3));
        using var host = new HeadlessHost();
        // The argument is the lowest value to draw, which shuts out A.
        Assert.NotEqual(Gappy.A, UtilEnum.Random<Gappy>(1));
    }

    [Fact]
    public void Dates()
    {
        var dt = new DateTime(2024, 2, 17, 10, 30, 0);
        Assert.Equal(29, dt.DaysInMonth());
        // BeginOfMonth keeps the time of day, while EndOfMonth goes to midnight at the start of
        // the last day.
        Assert.Equal(new DateTime(2024, 2, 1, 10, 30, 0), dt.BeginOfMonth());
        Assert.Equal(new DateTime(2024, 2, 29), dt.EndOfMonth());
        // 3,600,000 for the hour, 120,000 for two minutes, 3,000 for three seconds and 4 make
        // 3,723,004.
        Assert.Equal(3_723_004, new DateTime(2024, 1, 1, 1, 2, 3, 4).GetMillSecond());
        Assert.Equal(1, new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc).GetUnixTime());
        // The calendar day counts and not the time between: two minutes over midnight are a
        // change, nearly 24 hours within one day are not.
        Assert.True(new DateTime(2024, 1, 1, 23, 59, 0).IsChangeDate(new DateTime(2024, 1, 2, 0, 1, 0)));
        Assert.False(new DateTime(2024, 1, 1, 0, 1, 0).IsChangeDate(new DateTime(2024, 1, 1, 23, 59, 0)));
        // The time of day moves to the first day of year 1 and loses its 600 ms.
        Assert.Equal(new DateTime(1, 1, 1, 10, 30, 5), new DateTime(2024, 2, 17, 10, 30, 5, 600).StripDate());
    }

    [Fact]
    public void Colours_camera_extents_and_time_scale()
    {
        Assert.Equal(Color.FromHex("#00B711"), UtilColor.HexColor("#00B711"));
        // Text that is not a hex colour gives transparent black, not an error.
        Assert.Equal(new Color(0, 0, 0, 0), UtilColor.HexColor("green"));
        Assert.Equal(new Color(1, 0, 0, 1), UtilColor.ConvertRgb(255, 0, 0));
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        // OrthographicSize is half the visible height, so 5 gives 10; the width is that height
        // times the aspect.
        Assert.Equal(10f, cam.GetVisibleHeight());
        Assert.Equal(10f * cam.Aspect, cam.GetVisibleWidth(), 4);
        host.TimeScale = 2f;
        // 1.5 x 2 = 3: a delay in scaled time that lasts 1.5 s of real time at this scale.
        Assert.Equal(3f, 1.5f.WithTimeScale());
        var r = new Pemlib.Range(1, 2);
        // GetValue clamps: 0 rises to 1, 5 falls to 2, and 1.5 lies inside and stays.
        Assert.Equal((1f, 2f, 1.5f), (r.GetValue(0), r.GetValue(5), r.GetValue(1.5f)));
        Assert.InRange(r.GetRandom(), 1f, 2f);
    }
}
