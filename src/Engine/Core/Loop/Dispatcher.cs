/*
 * Keeps, for each hook, a list of the components whose type has it, and calls them in the order
 * they joined. A component enters through Register and, by way of QueueStart, is started in
 * RunStarts; until then the update and physics passes step over it, so RunStarts has to come
 * before a pass that new components should take part in. Leaving only blanks a slot, and the list
 * is closed up when no pass is running.
 */
namespace Engine;

/// <summary>
/// The per-frame call lists. Components join when enabled and leave when disabled; a component that joins
/// during a pass is first called in the next pass, and one that leaves is skipped at once.
/// </summary>
internal sealed class Dispatcher
{
    readonly CallList _physics = new();
    readonly CallList _update = new();
    readonly CallList _late = new();
    readonly CallList _pause = new();
    readonly List<Component> _startQueue = new();
    readonly EngineContext _ctx;

    public Dispatcher(EngineContext ctx) => _ctx = ctx;

    public int UpdateCount => _update.Count;

    public void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasPhysicsStep) _physics.Add(c);
        if (info.HasUpdate) _update.Add(c);
        if (info.HasLateUpdate) _late.Add(c);
        if (info.HasApplicationPause) _pause.Add(c);
    }

    public void Unregister(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasPhysicsStep) _physics.Remove(c);
        if (info.HasUpdate) _update.Remove(c);
        if (info.HasLateUpdate) _late.Remove(c);
        if (info.HasApplicationPause) _pause.Remove(c);
    }

    public void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>Runs OnStart for components enabled since the last call (and any those starts enable).</summary>
    public void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            // Working from a copy lets OnStart queue more components without disturbing the loop;
            // the outer while takes those before returning.
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.Stage != LifeStage.Created) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again on its next enable
                // Set before the hook runs, so a component queued again from inside its own
                // OnStart fails the Created check and is not started twice.
                c.Stage = LifeStage.Started;
                if (c.TypeInfo.HasStart) Lifecycle.Invoke(c, static x => x.OnStart(), "OnStart");
            }
        }
    }

    public void PhysicsStep() => _physics.Run(static c => c.OnPhysicsStep(), "OnPhysicsStep", this);
    public void Update() => _update.Run(static c => c.OnUpdate(), "OnUpdate", this);
    public void LateUpdate() => _late.Run(static c => c.OnLateUpdate(), "OnLateUpdate", this);

    public void ApplicationPause(bool paused)
    {
        foreach (var c in _pause.Snapshot())
            Lifecycle.Invoke(c, x => x.OnApplicationPause(paused), "OnApplicationPause");
    }

    bool Ready(Component c) => c.Stage == LifeStage.Started && c.EnableCalled;

    sealed class CallList
    {
        readonly List<Component?> _items = new();
        /// <summary>
        /// Slot of each listed component in _items, matched by reference; Add uses it to refuse
        /// duplicates and Remove to avoid a search.
        /// </summary>
        readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
        int _holes;
        /// <summary>
        /// Depth of nested passes; slots must not move while it is above zero.
        /// </summary>
        int _running;

        public int Count => _index.Count;

        public void Add(Component c)
        {
            if (_index.ContainsKey(c)) return;
            _index[c] = _items.Count;
            _items.Add(c);
        }

        public void Remove(Component c)
        {
            if (!_index.Remove(c, out var i)) return;
            _items[i] = null;
            _holes++;
            // Between passes, more than 32 holes must also exceed a quarter of the slots: 33 holes
            // in 131 slots compact (132 > 131), in 132 slots they stay.
            if (_running == 0 && _holes > 32 && _holes * 4 > _items.Count) Compact();
        }

        public List<Component> Snapshot() => _items.Where(x => x is not null).Select(x => x!).ToList();

        public void Run(Action<Component> call, string name, Dispatcher d)
        {
            _running++;
            try
            {
                // Fixed up front: what a hook adds lands at index n or later and waits.
                var n = _items.Count;
                for (var i = 0; i < n; i++)
                {
                    var c = _items[i];
                    if (c is null || !d.Ready(c)) continue;
                    try
                    {
                        call(c);
                    }
                    catch (Exception e)
                    {
                        d._ctx.ReportError($"{name} of {c}", e);
                    }
                }
            }
            finally
            {
                _running--;
            }
            if (_running == 0 && _holes > 0) Compact();
        }

        /// <summary>
        /// Slides live components down over the holes in order and rewrites their indices; w never
        /// passes r, so no unread slot is overwritten.
        /// </summary>
        void Compact()
        {
            if (_holes == 0) return;
            var w = 0;
            for (var r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                _items[w] = c;
                _index[c] = w;
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
    }
}
