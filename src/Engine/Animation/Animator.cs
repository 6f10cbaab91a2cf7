using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A small state machine over content-defined states and parameters (bools, floats, integers, triggers), run
/// after the frame's updates, followed by an inverse-kinematics pass: components on the same object get
/// <c>OnIKPass(layer)</c> and set hand and foot goals and a look-at target that the renderer bends the pose towards.
/// Goals are cleared before each pass, so a goal nobody sets is left to the animation.
/// </summary>
public sealed class Animator : Component
{
    [SerializeField] AnimatorState[] _States = [];
    [SerializeField] AnimatorTransition[] _AnyStateTransitions = [];
    [SerializeField] bool _IKPass = true;
    [SerializeField] int _LayerCount = 1;
    [SerializeField] float _Speed = 1;

    readonly Dictionary<string, float> _floats = [];
    readonly Dictionary<string, int> _ints = [];
    readonly Dictionary<string, bool> _bools = [];
    readonly HashSet<string> _triggers = [];
    readonly IKGoal[] _goals = new IKGoal[4];
    int _state = -1;
    ClipPlayback? _mClip;

    /// <summary>Position and rotation goal of a hand or foot for this frame.</summary>
    public struct IKGoal
    {
        public Vector3 Position;
        public float PositionWeight;
        public Quaternion Rotation;
        public float RotationWeight;
    }

    /// <summary>Where the character looks this frame and how much each part turns.</summary>
    public readonly record struct LookAt(Vector3 Position, float Weight, float BodyWeight, float HeadWeight, float EyesWeight, float ClampWeight);

    public float Speed { get => _Speed; set => _Speed = value; }

    public bool IKPassEnabled { get => _IKPass; set => _IKPass = value; }

    public IReadOnlyList<AnimatorState> States => _States;

    /// <summary>Replaces the states (content usually sets them); the first is where the animator starts.</summary>
    public void SetStates(AnimatorState[] states, AnimatorTransition[]? anyState = null)
    {
        _States = states ?? [];
        _AnyStateTransitions = anyState ?? [];
        _state = _States.Length > 0 ? 0 : -1;
        StateTime = 0;
        _mClip = null;
    }

    public string? CurrentStateName => _state >= 0 && _state < _States.Length ? _States[_state].Name : null;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Fires with (from, to) state names after each state change.</summary>
    public event Action<string?, string>? StateChanged;

    /// <summary>Fires for each event of the current state's clip, before the methods of that name are called.</summary>
    public event Action<ClipEvent>? ClipEventFired;

    /// <summary>Seconds into the current state's clip (0 without one).</summary>
    public float ClipTime => _mClip?.Time ?? 0f;

    public bool IsInState(string name) => CurrentStateName == name;

    public void Play(string stateName)
    {
        int i = IndexOf(stateName);
        if (i < 0)
            throw new ArgumentException($"{this}: no state \"{stateName}\"", nameof(stateName));
        Enter(i);
    }

    // ---------- parameters ----------

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    // ---------- IK ----------

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goals[(int)goal].Position = position;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = Math.Clamp(weight, 0, 1);
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = Math.Clamp(weight, 0, 1);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goals[(int)goal].Position;
    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _goals[(int)goal].Rotation;
    public float GetIKRotationWeight(AvatarIKGoal goal) => _goals[(int)goal].RotationWeight;
    public IKGoal GetIKGoal(AvatarIKGoal goal) => _goals[(int)goal];

    public LookAt LookAtGoal { get; private set; }

    public void SetLookAtPosition(Vector3 position) => LookAtGoal = LookAtGoal with { Position = position };

    public void SetLookAtWeight(float weight, float bodyWeight = 0, float headWeight = 1, float eyesWeight = 0, float clampWeight = 0.5f) =>
        LookAtGoal = LookAtGoal with
        {
            Weight = Math.Clamp(weight, 0, 1),
            BodyWeight = Math.Clamp(bodyWeight, 0, 1),
            HeadWeight = Math.Clamp(headWeight, 0, 1),
            EyesWeight = Math.Clamp(eyesWeight, 0, 1),
            ClampWeight = Math.Clamp(clampWeight, 0, 1),
        };

    // ---------- evaluation ----------

    /// <summary>One animator update: the state machine, then the IK pass. Run by the animation system.</summary>
    internal void Evaluate(float dt, EngineContext ctx)
    {
        if (_state < 0 && _States.Length > 0)
            _state = 0;
        StateTime += dt * _Speed;
        // At most a few transitions a frame, so a cycle of always-true transitions cannot hang the frame.
        for (int hop = 0; hop < 4 && _state >= 0; hop++)
        {
            var next = FindTransition(_AnyStateTransitions, true) ?? FindTransition(_States[_state].Transitions, false);
            if (next is not { } target)
                break;
            Enter(target);
        }
        PlayClip(dt * _Speed);
        if (!_IKPass)
            return;
        Array.Clear(_goals);
        LookAtGoal = default;
        var receivers = SceneObject.Components.Where(c => c != this && IKHooks.Overrides(c.GetType())).ToArray();
        for (int layer = 0; layer < Math.Max(1, _LayerCount); layer++)
            foreach (var c in receivers)
            {
                if (!c.IsActiveAndEnabled)
                    continue;
                try
                {
                    c.OnIKPass(layer);
                }
                catch (Exception e)
                {
                    ctx.ReportError($"OnIKPass of {c}", e);
                }
            }
    }

    int? FindTransition(AnimatorTransition[] transitions, bool fromAnyState)
    {
        foreach (var t in transitions)
        {
            int to = IndexOf(t.To);
            if (to < 0 || (fromAnyState && to == _state))
                continue;
            if (t.ExitTime >= 0 && StateTime < t.ExitTime)
                continue;
            if (t.Conditions.Length == 0 && t.ExitTime < 0)
                continue; // would fire every frame
            if (!t.Conditions.All(Holds))
                continue;
            foreach (var c in t.Conditions)
                if (c.Mode == AnimatorConditionMode.If)
                    _triggers.Remove(c.Parameter); // a trigger is used up by the transition it fires
            return to;
        }
        return null;
    }

    bool Holds(AnimatorCondition c) => c.Mode switch
    {
        AnimatorConditionMode.If => _triggers.Contains(c.Parameter) || _bools.GetValueOrDefault(c.Parameter),
        AnimatorConditionMode.IfNot => !_bools.GetValueOrDefault(c.Parameter),
        AnimatorConditionMode.Greater => Number(c.Parameter) > c.Threshold,
        AnimatorConditionMode.Less => Number(c.Parameter) < c.Threshold,
        AnimatorConditionMode.Equals => Number(c.Parameter) == c.Threshold,
        AnimatorConditionMode.NotEqual => Number(c.Parameter) != c.Threshold,
        _ => false,
    };

    float Number(string name) => _ints.TryGetValue(name, out int i) ? i : _floats.GetValueOrDefault(name);

    int IndexOf(string name)
    {
        for (int i = 0; i < _States.Length; i++)
            if (_States[i].Name == name)
                return i;
        return -1;
    }

    void Enter(int index)
    {
        var from = CurrentStateName;
        _state = index;
        StateTime = 0;
        _mClip = null; // the new state's clip starts from its beginning
        StateChanged?.Invoke(from, _States[index].Name);
    }

    void PlayClip(float dt)
    {
        if (_state < 0 || _States[_state].Clip is not { } clip)
            return;
        if (_mClip is null || _mClip.Clip != clip)
            _mClip = new ClipPlayback(clip, Transform);
        _mClip.Advance(dt, e =>
        {
            var heard = ClipEventFired is not null;
            ClipEventFired?.Invoke(e);
            if (!ClipPlayback.Deliver(SceneObject, e) && !heard)
                Log.Warning($"Animator: nothing on {SceneObject.Name} takes the clip event \"{e.Function}\"");
        });
    }

    protected internal override void OnEnable() => AnimationSystem.For(EngineContext.Current).Add(this);

    protected internal override void OnDisable() => AnimationSystem.For(EngineContext.Current).Remove(this);
}
