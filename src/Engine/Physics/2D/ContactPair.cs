namespace Engine.Physics;

/// <summary>
/// Two colliders that touch. Several fixtures of one collider (the pieces of a polygon) may touch the other at
/// once, so touching is counted and begin/end are reported only when the count leaves or returns to zero.
/// </summary>
internal sealed class ContactPair
{
    public Collider2D A = null!;
    public Collider2D B = null!;
    public bool IsTrigger;
    public int Count;

    /// <summary>The count fell to zero; the end is reported after <see cref="Deadline"/> unless touching resumes.</summary>
    public bool PendingEnd;
    public int Deadline;

    /// <summary>A begin waiting in the queue; cancelled if the pair ends before it is delivered.</summary>
    public ContactEvent? QueuedBegin;

    /// <summary>Whether anybody was told it began (so an end is owed).</summary>
    public bool BeginReported;

    public bool Removed;

    /// <summary>Made fresh or reused: drops begin and end at the edges of a glass on every other step.</summary>
    public ContactPair Init(Collider2D a, Collider2D b, bool isTrigger)
    {
        A = a;
        B = b;
        IsTrigger = isTrigger;
        Count = 0;
        PendingEnd = false;
        Deadline = 0;
        QueuedBegin = null;
        BeginReported = false;
        Removed = false;
        return this;
    }

    public static long KeyOf(Collider2D a, Collider2D b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}

internal sealed class ContactEvent
{
    public ContactPair Pair = null!;
    public bool Begin;
    public ContactPoint2D[] Points = [];
    public System.Numerics.Vector2 RelativeVelocity;
    public bool Cancelled;
}
