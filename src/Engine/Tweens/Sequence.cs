namespace Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline: Append puts the next one after everything so far, Join starts
/// it together with the last one placed, Insert puts it at a given time. The sequence is one tween: its
/// children are evaluated at the sequence's time, in timeline order, so callbacks run in the order they
/// are passed even when a long frame passes several of them. A sequence can be changed until it starts.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Tween> _children = new();
    Tween[] _ordered = [];
    bool _orderDirty;
    double _lastPlaced;
    double _time;   // the sequence time the children were last shown at

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    public IReadOnlyList<Tween> Children => _children;

    public Sequence Append(Tween tween) => Place(tween, Duration);

    public Sequence Join(Tween tween) => Place(tween, _lastPlaced);

    public Sequence Insert(float atPosition, Tween tween) => Place(tween, RequireTime(atPosition));

    public Sequence AppendInterval(float interval)
    {
        RequireOpen();
        Duration += RequireTime(interval);
        return this;
    }

    // Callbacks are not what a later Join starts with: that stays the last tween placed.
    public Sequence AppendCallback(Action callback) => Place(new CallbackTween(callback), Duration, joinable: false);

    public Sequence InsertCallback(float atPosition, Action callback) => Place(new CallbackTween(callback), RequireTime(atPosition), joinable: false);

    static float RequireTime(float seconds) =>
        float.IsFinite(seconds) && seconds >= 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a time in a sequence is 0 seconds or more");

    void RequireOpen()
    {
        if (HasStarted) throw new InvalidOperationException("a sequence cannot be changed once it has started");
        if (!IsActive) throw new InvalidOperationException("the sequence was killed");
        // Its parent placed it by its length at that moment.
        if (Parent is not null) throw new InvalidOperationException("build a sequence before putting it in another one");
    }

    Sequence Place(Tween tween, double at, bool joinable = true)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireOpen();
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("the tween was killed", nameof(tween));
        if (tween.HasStarted) throw new ArgumentException("the tween has started already; put tweens in a sequence in the frame they are made", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("a tween that loops forever cannot be part of a sequence", nameof(tween));
        for (var p = this; p is not null; p = p.Parent)
            if (p == tween) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));

        tween.Runner?.Remove(tween);
        tween.Parent = this;
        tween.StartInParent = at;
        _children.Add(tween);
        _orderDirty = true;
        if (joinable) _lastPlaced = at;
        foreach (var t in tween.Targets) AddTarget(t);
        var end = at + tween.Span;
        if (end > Duration) Duration = (float)end;
        return this;
    }

    Tween[] Ordered()
    {
        if (_orderDirty)
        {
            // Stable: children that start together keep the order they were added in.
            _ordered = _children.Select((c, i) => (c, i)).OrderBy(x => x.c.StartInParent).ThenBy(x => x.i).Select(x => x.c).ToArray();
            _orderDirty = false;
        }
        return _ordered;
    }

    protected override void Startup() { }

    internal override void Apply(float fraction, int loop, bool newLoop)
    {
        var eased = fraction >= 1f ? 1f : fraction <= 0f ? 0f : Easing.Evaluate(Ease, fraction);
        var target = (double)eased * Duration;
        if (newLoop)
        {
            if (LoopType == LoopType.Restart)
            {
                // Finish the loop that just ended, then put every child back to its start.
                ShowChildren(Duration);
                if (!IsActive) return;
                var ordered = Ordered();
                for (var i = ordered.Length - 1; i >= 0; i--)
                {
                    if (!ordered[i].HasStarted) continue;
                    ordered[i].Render(0);
                    ordered[i].Rewind();
                    if (!IsActive) return;
                }
                _time = 0;
            }
            else if (loop % 2 == 0)
            {
                // A yoyo turning forwards again: finish the way back, and let callbacks run again on the way out.
                ShowChildren(0);
                if (!IsActive) return;
                foreach (var child in _children) child.Rewind();
            }
        }
        ShowChildren(target);
    }

    void ShowChildren(double time)
    {
        var ordered = Ordered();
        var forward = time >= _time;
        _time = time;
        if (forward)
        {
            foreach (var child in ordered)
            {
                var at = time - child.StartInParent;
                if (at < 0) continue;   // not reached yet (after a rewind it already shows its start)
                child.Render(Math.Max(0, at));
                if (!IsActive) return;
            }
        }
        else
        {
            for (var i = ordered.Length - 1; i >= 0; i--)
            {
                var child = ordered[i];
                if (!child.HasStarted) continue;
                child.Render(Math.Max(0, time - child.StartInParent));
                if (!IsActive) return;
            }
        }
    }

    internal override void Rewind()
    {
        base.Rewind();
        _time = 0;
        foreach (var child in _children) child.Rewind();
    }
}
