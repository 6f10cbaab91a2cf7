/*
 * Checks what SceneObject.Instantiate copies, what it shares and where references in the copy
 * lead. A reference to something inside the copied subtree must move to its counterpart in the
 * copy, one to something outside must stay, and assets are shared. Plain data, whether class,
 * struct, array or list, must be duplicated so that writes to the copy do not reach the source.
 * The first tests copy the Pair template, read from JSON; the later ones build detached objects in
 * code to reach shapes such as rings and structs that hold arrays.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Content;

public class InstantiateTests
{
    /// <summary>
    /// References run in many directions: A and B name each other, B's Spout names the root, and
    /// the root's bag names both children. Spawn names Pair itself, which is no template cycle,
    /// because a field only refers to a template and does not nest it.
    /// </summary>
    const string Pair = """
    { "name": "Pair",
      "components": [ { "type": "ValueBag", "Levels": [1, 2], "Points": [[1, 1]],
                        "Label": { "Text": "p", "_Weight": 3, "Owner": { "ref": "A" } }, "Other": { "ref": "B" },
                        "Spawn": { "template": "Pair" }, "Notes": "notes" } ],
      "children": [
        { "name": "A", "components": [ { "type": "Jar", "Capacity": 3, "Partner": { "ref": "B" } } ] },
        { "name": "B", "components": [ { "type": "Jar", "Capacity": 4, "Partner": { "ref": "A" } },
                                       { "type": "Spout", "Target": { "ref": "Pair" }, "Jars": [ { "ref": "A" }, { "ref": "B" } ] } ] } ] }
    """;

    [Fact]
    public void A_copy_of_a_template_is_live_and_its_inner_references_point_into_the_copy()
    {
        using var f = new ContentFolder().Resource("Pair.json", Pair).Resource("notes.txt", "n");
        var proto = Resources.Load("Pair")!;
        // Whatever loading the template recorded is dropped, so the list below holds only what the
        // copy created, children in file order.
        Jar.Created.Clear();

        var copy = SceneObject.Instantiate(proto, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.NotSame(proto, copy);
        Assert.Same(SceneManager.ActiveScene, copy.Scene);
        Assert.Equal(["A", "B"], Jar.Created);
        var (a, b) = (copy.Transform.Find("A")!.SceneObject, copy.Transform.Find("B")!.SceneObject);
        var (ja, jb) = (a.GetComponent<Jar>()!, b.GetComponent<Jar>()!);
        // CapacityAtCreate starts at -1 and is set from Capacity in OnCreate. Reading 3 and 4
        // shows that the field values were in place before OnCreate ran.
        Assert.Equal((3f, 4f), (ja.CapacityAtCreate, jb.CapacityAtCreate));
        Assert.Same(jb, ja.Partner);
        Assert.Same(ja, jb.Partner);
        var spout = b.GetComponent<Spout>()!;
        Assert.Same(copy, spout.Target);
        Assert.Equal([ja, jb], spout.Jars);

        var bag = copy.GetComponent<ValueBag>()!;
        var protoBag = proto.GetComponent<ValueBag>()!;
        Assert.Same(b, bag.Other);
        Assert.Same(ja, bag.Label.Owner);
        Assert.NotSame(protoBag.Label, bag.Label);
        Assert.Equal(("p", 3f), (bag.Label.Text, bag.Label.Weight));
        Assert.NotSame(protoBag.Levels, bag.Levels);
        Assert.NotSame(protoBag.Points, bag.Points);
        // A field pointing at its own template points at the copy, like the other inner references.
        Assert.Same(copy, bag.Spawn);
        // Assets are shared, never copied.
        Assert.Same(protoBag.Notes, bag.Notes);

        // Writes through the copy, then looks at the template: distinct instances alone would not
        // prove that the contents are separate. Seen is filled at run time, and the template's
        // must stay empty.
        bag.Levels[0] = 99;
        bag.Points.Add(Vector2.Zero);
        spout.Seen["x"] = 1;
        Assert.Equal([1, 2], protoBag.Levels);
        Assert.Single(protoBag.Points);
        Assert.Empty(proto.Transform.Find("B")!.SceneObject.GetComponent<Spout>()!.Seen);
        // Copying must not pull the template into a scene.
        Assert.Null(proto.Scene);
    }

    /// <summary>
    /// Given a component, Instantiate copies the object that holds it and returns the matching
    /// component of the copy. Only A is copied here, so its Partner and its Feed both lead outside
    /// the subtree and must keep their targets.
    /// </summary>
    [Fact]
    public void A_copy_of_a_live_object_keeps_references_that_point_outside_it()
    {
        using var f = new ContentFolder().Resource("Pair.json", Pair).Resource("notes.txt", "n");
        var outside = new SceneObject("Outside").AddComponent<Jar>();
        var first = SceneObject.Instantiate(Resources.Load("Pair")!);
        var firstA = first.Transform.Find("A")!.SceneObject.GetComponent<Jar>()!;
        firstA.Partner = outside;
        firstA.Feed = first.Transform.Find("B")!.SceneObject.GetComponent<Spout>();

        var second = SceneObject.Instantiate(firstA);

        Assert.NotSame(firstA, second);
        Assert.Same(outside, second.Partner);
        // B is outside the copied subtree (A alone was copied), so it stays.
        Assert.Same(firstA.Feed, second.Feed);
        f.Host.Step();
        Assert.True(second.IsActiveAndEnabled);
    }

    /// <summary>
    /// Assigning a struct copies its fields but not what they refer to. A plain value copy would
    /// thus share Marks with the source and leave Keeper on the source's Jar.
    /// </summary>
    [Serializable]
    public struct Ledger
    {
        public float[] Marks;
        public Jar? Keeper;
    }

    public sealed class LedgerHolder : Component
    {
        public Ledger Book;
        public Ledger[] Books = [];
    }

    [Fact]
    public void A_plain_struct_holding_an_array_or_a_reference_is_copied_like_a_plain_class()
    {
        using var f = new ContentFolder();
        var proto = SceneObject.CreateDetached("Holder");
        var jar = proto.AddComponent<Jar>();
        var holder = proto.AddComponent<LedgerHolder>();
        // The struct is tried both as a field and as an array item, since each has to be looked
        // into for arrays and references.
        holder.Book = new Ledger { Marks = [1f, 2f], Keeper = jar };
        holder.Books = [new Ledger { Marks = [3f], Keeper = jar }];

        var copy = SceneObject.Instantiate(proto).GetComponent<LedgerHolder>()!;
        var copyJar = copy.GetComponent<Jar>()!;

        // With a shared array, this 99 would show up in the holder's 1 and 3 below.
        copy.Book.Marks[0] = 99f;
        copy.Books[0].Marks[0] = 99f;
        Assert.Equal([1f, 2f], holder.Book.Marks);
        Assert.Equal([3f], holder.Books[0].Marks);
        Assert.Same(copyJar, copy.Book.Keeper);
        Assert.Same(copyJar, copy.Books[0].Keeper);
    }

    [Serializable]
    public sealed class Link
    {
        public int Value;
        public Link? Next;
    }

    public sealed class LinkHolder : Component
    {
        public Link? Ring;
        public Link? Same;
    }

    /// <summary>
    /// The ring is 1 -&gt; 2 -&gt; 1, and both fields hold its first link. A copier that followed
    /// Next without remembering what it had copied would never end, and one that started afresh for
    /// each field would make Ring and Same two objects.
    /// </summary>
    [Fact]
    public void Plain_data_that_refers_to_itself_or_is_shared_is_copied_once_with_its_shape()
    {
        using var f = new ContentFolder();
        var proto = SceneObject.CreateDetached("Links");
        var holder = proto.AddComponent<LinkHolder>();
        var a = new Link { Value = 1 };
        a.Next = new Link { Value = 2, Next = a };
        holder.Ring = a;
        holder.Same = a;

        var copy = SceneObject.Instantiate(proto).GetComponent<LinkHolder>()!;

        Assert.NotSame(a, copy.Ring);
        Assert.Same(copy.Ring, copy.Same);
        // Two steps along the copied ring must lead back to its own start, not into the source's
        // ring.
        Assert.Same(copy.Ring, copy.Ring!.Next!.Next);
        Assert.Equal((1, 2), (copy.Ring.Value, copy.Ring.Next.Value));
    }
}
