using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics;

// Contacts: Aether reports begins and ends inside its step; they are counted per collider pair, queued, and
// delivered to the components' hooks after the step (Flush), where callbacks may change the world.
internal sealed partial class PhysicsWorld2D
{
    readonly Dictionary<long, ContactPair> _pairs = [];
    readonly List<ContactEvent> _events = [];
    readonly List<ContactPair> _pendingEnds = [];
    readonly List<Component> _receivers = [];
    readonly Stack<List<ContactPair>> _pairLists = [];
    readonly Stack<List<Component>> _receiverLists = [];
    readonly Stack<ContactEvent> _spareEvents = [];
    readonly Stack<ContactPair> _sparePairs = [];
    readonly List<ContactPair> _removedPairs = [];

    /// <summary>Above zero while queued events are delivered: ends found meanwhile join the queue.</summary>
    int _flushDepth;

    // ---------- pairs ----------

    bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb)
            return false;
        return _ctx.Settings.LayersCollide2D(ca.SceneObject.Layer, cb.SceneObject.Layer);
    }

    /// <summary>
    /// Triggers are not Aether sensors: a sensor's overlap test builds two distance proxies (garbage) for every
    /// particle inside a glass on every step. Their contacts are found like solid ones and switched off here,
    /// before the solver sees them.
    /// </summary>
    static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { IsTrigger: true } || contact.FixtureB.Tag is Collider2D { IsTrigger: true })
            contact.Enabled = false;
    }

    bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b)
            return true;
        // Quiet layers (water against water): hundreds of touches a step that no component wants to hear of.
        if (!_ctx.Settings.ContactsReported2D(a.SceneObject.Layer, b.SceneObject.Layer))
            return true;
        long key = ContactPair.KeyOf(a, b);
        bool trigger = a.IsTrigger || b.IsTrigger;
        if (!_pairs.TryGetValue(key, out var pair))
        {
            // Nobody listens on either object: nothing to report now or later, so nothing to track. (A listener
            // added or enabled later hears the next begin; an end without its begin is never sent.)
            if (!Listened(a, trigger) && !Listened(b, trigger))
                return true;
            pair = (_sparePairs.TryPop(out var sparePair) ? sparePair : new ContactPair()).Init(a, b, trigger);
            _pairs[key] = pair;
            a.Pairs.Add(pair);
            b.Pairs.Add(pair);
        }
        if (pair.Count++ > 0)
            return true;
        if (pair.PendingEnd)
        {
            pair.PendingEnd = false; // touching again before anybody heard it ended
            return true;
        }
        if (!Listened(a, trigger) && !Listened(b, trigger))
            return true; // nobody to tell (any more): no event, and no end is owed later
        var e = NewEvent(pair, begin: true);
        if (!pair.IsTrigger)
        {
            int n = contact.Manifold.PointCount;
            if (n > 0)
            {
                contact.GetWorldManifold(out var normal, out var points);
                // Seen from A: the normal points from B towards A.
                var toA = -normal.ToNumerics();
                e.Points = new ContactPoint2D[n];
                for (int i = 0; i < n; i++)
                    e.Points[i] = new ContactPoint2D(points[i].ToNumerics(), toA);
            }
            var va = contact.FixtureA.Body.LinearVelocity.ToNumerics();
            var vb = contact.FixtureB.Body.LinearVelocity.ToNumerics();
            e.RelativeVelocity = va - vb;
        }
        pair.QueuedBegin = e;
        _events.Add(e);
        return true;
    }

    void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b || a == b)
            return;
        if (!_pairs.TryGetValue(ContactPair.KeyOf(a, b), out var pair) || pair.Count == 0)
            return;
        if (--pair.Count > 0)
            return;
        // Decided after the step: another fixture of the same pair may begin touching in this very step, and
        // outside a step Aether drops contacts on type and shape changes that resume on the next step.
        pair.PendingEnd = true;
        pair.Deadline = _inStep ? _stepIndex + 1 : _stepIndex + 2;
        _pendingEnds.Add(pair);
    }

    /// <summary>
    /// Whether an enabled component on the collider's object (or its body's object) has a hook for this kind of
    /// contact: a glass that counts water in its trigger does not want to hear of every drop touching its walls.
    /// </summary>
    static bool Listened(Collider2D c, bool trigger)
    {
        if (ListenedOn(c.SceneObject, trigger))
            return true;
        return c.Owner is { } rb && rb.SceneObject != c.SceneObject && ListenedOn(rb.SceneObject, trigger);
    }

    static bool ListenedOn(SceneObject obj, bool trigger)
    {
        foreach (var comp in obj.Components)
            if (comp.IsActiveAndEnabled && (trigger ? ContactHooks.For(comp.GetType()).AnyTrigger : ContactHooks.For(comp.GetType()).AnyCollision))
                return true;
        return false;
    }

    /// <summary>Ends every pair of a collider that goes away, at once (pooling relies on exactly one end).</summary>
    void PurgePairs(Collider2D c)
    {
        if (c.Pairs.Count == 0)
            return;
        // Lent, as the ends delivered here may purge other colliders' pairs.
        var purging = _pairLists.TryPop(out var spare) ? spare : [];
        purging.AddRange(c.Pairs);
        foreach (var pair in purging)
        {
            if (pair.Removed)
                continue;
            RemovePair(pair);
            if (pair.QueuedBegin is { } begin)
            {
                begin.Cancelled = true; // nobody heard it begin: no end either
                pair.QueuedBegin = null;
            }
            else if (pair.BeginReported)
            {
                var end = NewEvent(pair, begin: false);
                if (_flushDepth > 0)
                {
                    _events.Add(end);
                }
                else
                {
                    Deliver(end);
                    Recycle(end);
                }
            }
        }
        purging.Clear();
        _pairLists.Push(purging);
    }

    /// <summary>A spare event holds nothing: a kept collider would hold its unloaded scene alive.</summary>
    void Recycle(ContactEvent e)
    {
        e.Pair = null!;
        e.Points = [];
        _spareEvents.Push(e);
    }

    /// <summary>Events are reused once delivered: a steady pour begins and ends contacts on every step.</summary>
    ContactEvent NewEvent(ContactPair pair, bool begin)
    {
        var e = _spareEvents.TryPop(out var spare) ? spare : new ContactEvent();
        e.Pair = pair;
        e.Begin = begin;
        e.Points = [];
        e.RelativeVelocity = default;
        e.Cancelled = false;
        return e;
    }

    void RemovePair(ContactPair pair)
    {
        pair.Removed = true;
        pair.PendingEnd = false;
        _pairs.Remove(ContactPair.KeyOf(pair.A, pair.B));
        pair.A.Pairs.Remove(pair);
        pair.B.Pairs.Remove(pair);
        _removedPairs.Add(pair);
    }

    /// <summary>
    /// Removed pairs become spares once nothing can still refer to them: outside any delivery, with the queue
    /// empty and no pending end left naming them. A spare holds no collider (nor its scene).
    /// </summary>
    void RecyclePairs()
    {
        if (_removedPairs.Count == 0 || _flushDepth > 0 || _events.Count > 0)
            return;
        _pendingEnds.RemoveAll(static p => p.Removed);
        foreach (var pair in _removedPairs)
        {
            pair.A = null!;
            pair.B = null!;
            pair.QueuedBegin = null;
            _sparePairs.Push(pair);
        }
        _removedPairs.Clear();
    }

    // ---------- flush and delivery ----------

    void Flush()
    {
        _flushDepth++;
        try
        {
            DeliverAll();
            int keep = 0;
            for (int i = 0; i < _pendingEnds.Count; i++)
            {
                var pair = _pendingEnds[i];
                if (!pair.PendingEnd || pair.Removed)
                    continue;
                if (pair.Deadline > _stepIndex)
                {
                    _pendingEnds[keep++] = pair;
                    continue;
                }
                RemovePair(pair);
                if (pair.QueuedBegin is { } begin)
                {
                    begin.Cancelled = true;
                    pair.QueuedBegin = null;
                }
                else if (pair.BeginReported)
                {
                    _events.Add(NewEvent(pair, begin: false));
                }
            }
            _pendingEnds.RemoveRange(keep, _pendingEnds.Count - keep);
            DeliverAll();
        }
        finally
        {
            _flushDepth--;
        }
        RecyclePairs();
    }

    /// <summary>Delivers the queue (and what its hooks add to it), then keeps the events for reuse.</summary>
    void DeliverAll()
    {
        for (int i = 0; i < _events.Count; i++)
            DeliverQueued(_events[i]);
        foreach (var e in _events)
        {
            // A pair still holding its queued begin (none should) keeps the event.
            if (e.Pair.QueuedBegin != e)
                Recycle(e);
        }
        _events.Clear();
    }

    void DeliverQueued(ContactEvent e)
    {
        if (e.Cancelled)
            return;
        if (e.Begin)
        {
            if (e.Pair.QueuedBegin != e || e.Pair.Removed)
                return;
            e.Pair.QueuedBegin = null;
            e.Pair.BeginReported = true;
        }
        Deliver(e);
    }

    void Deliver(ContactEvent e)
    {
        var pair = e.Pair;
        if (pair.IsTrigger)
        {
            DeliverSide(pair.A, pair.B, e, null);
            DeliverSide(pair.B, pair.A, e, null);
            return;
        }
        DeliverSide(pair.A, pair.B, e, e.Points);
        DeliverSide(pair.B, pair.A, e, e.Points);
    }

    void DeliverSide(Collider2D own, Collider2D other, ContactEvent e, ContactPoint2D[]? pointsSeenFromA)
    {
        if (own.IsDestroyed)
            return;
        var obj = own.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        _receivers.Clear();
        Collect(obj);
        if (own.Owner is { } rb && rb.SceneObject != obj && rb.SceneObject.ActiveInHierarchy)
            Collect(rb.SceneObject);
        if (_receivers.Count == 0)
            return;
        // A copy, as a hook may add or remove components; lent from a stack, as delivery may nest.
        var receivers = _receiverLists.TryPop(out var spare) ? spare : [];
        receivers.AddRange(_receivers);
        _receivers.Clear(); // a kept reference would hold the receiver's scene alive after it unloads
        Collision2D? collision = null;
        foreach (var c in receivers)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            var hooks = ContactHooks.For(c.GetType());
            try
            {
                if (e.Pair.IsTrigger)
                {
                    if (e.Begin && hooks.TriggerBegin)
                        c.OnTriggerBegin2D(other);
                    else if (!e.Begin && hooks.TriggerEnd)
                        c.OnTriggerEnd2D(other);
                }
                else if (e.Begin ? hooks.CollisionBegin : hooks.CollisionEnd)
                {
                    collision ??= MakeCollision(own, other, e, pointsSeenFromA);
                    if (e.Begin)
                        c.OnCollisionBegin2D(collision);
                    else
                        c.OnCollisionEnd2D(collision);
                }
            }
            catch (Exception ex)
            {
                string hook = e.Pair.IsTrigger ? (e.Begin ? "OnTriggerBegin2D" : "OnTriggerEnd2D") : (e.Begin ? "OnCollisionBegin2D" : "OnCollisionEnd2D");
                _ctx.ReportError($"{hook} of {c}", ex);
            }
        }
        receivers.Clear();
        _receiverLists.Push(receivers);
    }

    void Collect(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (ContactHooks.For(c.GetType()).Any)
                _receivers.Add(c);
    }

    static Collision2D MakeCollision(Collider2D own, Collider2D other, ContactEvent e, ContactPoint2D[]? fromA)
    {
        bool isA = own == e.Pair.A;
        var points = fromA ?? [];
        if (!isA && points.Length > 0)
        {
            var flipped = new ContactPoint2D[points.Length];
            for (int i = 0; i < points.Length; i++)
                flipped[i] = points[i] with { Normal = -points[i].Normal };
            points = flipped;
        }
        return new Collision2D
        {
            Collider = own,
            OtherCollider = other,
            Contacts = points,
            RelativeVelocity = isA ? e.RelativeVelocity : -e.RelativeVelocity,
        };
    }
}
