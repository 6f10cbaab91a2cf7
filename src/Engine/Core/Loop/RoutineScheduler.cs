/*
 * Keeps each routine as a stack of nested enumerators plus a record of its current wait, and polls
 * those waits in two passes, one before and one after drawing. Start steps a new routine at once;
 * later a pass asks Ready about each routine and hands the due ones to Advance, which steps the
 * innermost enumerator until SetWait records a wait that has to be polled. NotePhysicsStep only
 * marks waiters, which then go on in the next frame pass. Finishing, stopping and failing all go
 * through End, which keeps the full list, the per-owner lists and the handle in agreement.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Runs routines: enumerators that yield what to wait for. A routine runs up to its first yield inside
/// StartRoutine, is then resumed by the frame loop after OnUpdate (or after drawing for WaitForEndOfFrame),
/// and belongs to its component: it ends when the object is deactivated or destroyed.
/// </summary>
public sealed class RoutineScheduler
{
    enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, PhysicsStep, Until, While, Handle }

    sealed class Running
    {
        public required RoutineHandle Handle;
        public readonly Stack<IEnumerator> Stack = new();
        public WaitKind Kind;
        public int Frame;
        /// <summary>
        /// A point on the scaled clock for ScaledTime and on the real-time clock for RealTime; the
        /// other kinds ignore it.
        /// </summary>
        public double Until;
        public Func<bool>? Condition;
        public RoutineHandle? Other;
        public bool PhysicsStepSeen;
    }

    readonly EngineContext _ctx;
    readonly List<Running> _routines = new();
    /// <summary>
    /// Keyed by object identity, whatever equality a component defines. End drops a list once it is
    /// empty, so finished owners are not kept alive here.
    /// </summary>
    readonly Dictionary<Component, List<Running>> _byOwner = new(ReferenceEqualityComparer.Instance);

    internal RoutineScheduler(EngineContext ctx) => _ctx = ctx;

    public int Count => _routines.Count;

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // A component queued for destruction can still sit on an active object, so its stage is
        // checked too. The dead handle is not running, so a routine that yields it goes on without
        // waiting.
        if (!owner.SceneObject.ActiveInHierarchy || owner.Stage >= LifeStage.Destroying)
        {
            Log.Warning($"Routine on {owner} not started: its object is inactive");
            return RoutineHandle.Dead();
        }
        var r = new Running { Handle = new RoutineHandle(owner, this) { IsRunning = true } };
        r.Stack.Push(routine);
        // Registered before the first step, so code run by that step can already stop the routine.
        // The step may also finish it, and then the returned handle is no longer running.
        _routines.Add(r);
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<Running>();
        list.Add(r);
        Advance(r);
        return r.Handle;
    }

    public void Stop(RoutineHandle handle)
    {
        var r = _routines.Find(x => x.Handle == handle);
        if (r is not null) End(r);
    }

    public void StopAll(Component owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        // End removes entries from this same list, so the loop needs a copy.
        foreach (var r in list.ToArray()) End(r);
    }

    void End(Running r)
    {
        // A wait condition can stop its own routine and then throw, which ends it twice; the
        // second call does nothing.
        if (!r.Handle.IsRunning) return;
        r.Handle.IsRunning = false;
        _routines.Remove(r);
        if (r.Handle.Owner is { } owner && _byOwner.TryGetValue(owner, out var list))
        {
            list.Remove(r);
            if (list.Count == 0) _byOwner.Remove(owner);
        }
    }

    /// <summary>The pass after OnUpdate: everything but end-of-frame waits.</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>The pass after drawing.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    /// <summary>
    /// Looping over the live list works because no routine code runs here. Several steps in one
    /// frame still give a single resume.
    /// </summary>
    internal void NotePhysicsStep()
    {
        foreach (var r in _routines)
            if (r.Kind == WaitKind.PhysicsStep) r.PhysicsStepSeen = true;
    }

    void Resume(bool endOfFrame)
    {
        if (_routines.Count == 0) return;
        // A copy, as routines start and end others; kept between frames (a nested pass takes its own).
        var pass = _resuming ? new List<Running>() : _pass;
        // Only the outermost pass clears the flag; if a nested one did, a further nested pass
        // would take the shared list while it is still being walked.
        bool outer = !_resuming;
        _resuming = true;
        pass.Clear();
        pass.AddRange(_routines);
        try
        {
            foreach (var r in pass)
            {
                // The copy may still hold routines that an earlier one in this pass has stopped.
                if (!r.Handle.IsRunning) continue;
                // A routine that yields WaitForEndOfFrame in the frame pass is therefore resumed
                // after drawing in the same frame. If it yields that again there, its turn is over
                // until the next such pass.
                if (endOfFrame != (r.Kind == WaitKind.EndOfFrame)) continue;
                if (Ready(r)) Advance(r);
            }
        }
        finally
        {
            pass.Clear();
            if (outer) _resuming = false;
        }
    }

    readonly List<Running> _pass = new();
    bool _resuming;

    bool Ready(Running r)
    {
        var t = _ctx.Time;
        switch (r.Kind)
        {
            // A null yielded in frame 5 is due from frame 6, even if the pass of frame 5 is still
            // to come.
            case WaitKind.NextFrame: return t.FrameCount > r.Frame;
            case WaitKind.EndOfFrame: return true;
            // The tolerance absorbs rounding: ten steps of 0.1 add up to 0.9999999999999999, which
            // must still end a wait until 1.
            case WaitKind.ScaledTime: return t.Now >= r.Until - 1e-9;
            case WaitKind.RealTime: return _ctx.RealtimeSinceStartup >= r.Until - 1e-9;
            case WaitKind.PhysicsStep: return r.PhysicsStepSeen;
            // Polled, so a waiter later in the pass goes on in the same frame as the other routine
            // ends, and an earlier one in the next pass.
            case WaitKind.Handle: return !r.Other!.IsRunning;
            case WaitKind.Until:
                return Check(r, r.Condition!, true);
            case WaitKind.While:
                return Check(r, r.Condition!, false);
            default: return true;
        }
    }

    bool Check(Running r, Func<bool> condition, bool wanted)
    {
        try
        {
            return condition() == wanted;
        }
        catch (Exception e)
        {
            _ctx.ReportError($"wait condition of a routine on {r.Handle.Owner}", e);
            End(r);
            return false;
        }
    }

    /// <summary>Steps the routine until it yields something that is not yet done, or ends.</summary>
    void Advance(Running r)
    {
        var guard = 0;
        while (r.Handle.IsRunning)
        {
            // Counts steps of nested enumerators too, and starts from zero on each call. It
            // catches loops that yield only finished handles or empty enumerators, which would
            // otherwise hang the frame.
            if (++guard > 10000)
            {
                _ctx.ReportError($"routine on {r.Handle.Owner}", new InvalidOperationException("a routine resumed 10000 times in one frame without waiting"));
                End(r);
                return;
            }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _ctx.ReportError($"routine on {r.Handle.Owner}", e);
                End(r);
                return;
            }
            if (!r.Handle.IsRunning) return; // stopped from inside
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { End(r); return; }
                continue; // the parent resumes at once, in the same pass
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it may go on at once.</summary>
    bool SetWait(Running r, object? yielded)
    {
        var t = _ctx.Time;
        r.Condition = null;
        r.Other = null;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                r.Frame = t.FrameCount;
                return true;
            case WaitForSeconds w:
                r.Kind = WaitKind.ScaledTime;
                // With 0 seconds the wait is due at the next frame pass, possibly in this same
                // frame, as no frame number is compared.
                r.Until = t.Now + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                r.Kind = WaitKind.RealTime;
                r.Until = _ctx.RealtimeSinceStartup + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                return true;
            case WaitForPhysicsStep:
                r.Kind = WaitKind.PhysicsStep;
                r.PhysicsStepSeen = false;
                return true;
            case WaitUntil w:
                r.Kind = WaitKind.Until;
                r.Condition = w.Condition;
                return true;
            case WaitWhile w:
                r.Kind = WaitKind.While;
                r.Condition = w.Condition;
                return true;
            case RoutineHandle h:
                if (!h.IsRunning) return false;
                r.Kind = WaitKind.Handle;
                r.Other = h;
                return true;
            case IEnumerator nested:
                // Advance loops and steps the nested enumerator at once, so entering it costs no
                // frame.
                r.Stack.Push(nested);
                return false;
            default:
                // Any other value waits one frame, as null does.
                r.Kind = WaitKind.NextFrame;
                r.Frame = t.FrameCount;
                return true;
        }
    }
}
