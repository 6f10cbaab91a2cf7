/*
 * Keeps lists of animators and clip players and advances both by the same frame delta. An Animator
 * adds itself in OnEnable and leaves in OnDisable. Animators run first, so a player added by one
 * of their callbacks still runs in that pass.
 */
namespace Engine.Animation;

/// <summary>Runs every enabled animator and clip player after the frame's updates and routines, before late updates.</summary>
internal sealed class AnimationSystem : IEngineSystem
{
    readonly EngineContext _ctx;
    readonly List<Animator> _animators = [];
    readonly List<LegacyAnimation> _players = [];

    AnimationSystem(EngineContext ctx) => _ctx = ctx;

    public static AnimationSystem For(EngineContext ctx) => ctx.GetOrAddSystem(() => new AnimationSystem(ctx));

    public void Add(Animator a)
    {
        // A second entry would advance the animator twice a frame.
        if (!_animators.Contains(a))
            _animators.Add(a);
    }

    public void Remove(Animator a) => _animators.Remove(a);

    public void Add(LegacyAnimation a)
    {
        if (!_players.Contains(a))
            _players.Add(a);
    }

    public void Remove(LegacyAnimation a) => _players.Remove(a);

    public void AfterUpdate()
    {
        float dt = _ctx.Time.DeltaTime;
        // Loops over a copy because callbacks may change the list; the check skips animators
        // disabled earlier in the pass.
        foreach (var a in _animators.ToArray())
            if (a.IsActiveAndEnabled)
                a.Evaluate(dt, _ctx);
        foreach (var p in _players.ToArray())
        {
            if (!p.IsActiveAndEnabled)
                continue;
            // A throwing clip is reported, and the remaining players still advance.
            try
            {
                p.Evaluate(dt);
            }
            catch (Exception e)
            {
                _ctx.ReportError($"clip of {p}", e);
            }
        }
    }
}
