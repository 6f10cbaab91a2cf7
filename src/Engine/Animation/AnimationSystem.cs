namespace Engine.Animation;

/// <summary>Runs every enabled animator after the frame's updates and routines, before late updates.</summary>
internal sealed class AnimationSystem : IEngineSystem
{
    readonly EngineContext _ctx;
    readonly List<Animator> _animators = [];

    AnimationSystem(EngineContext ctx) => _ctx = ctx;

    public static AnimationSystem For(EngineContext ctx) => ctx.GetOrAddSystem(() => new AnimationSystem(ctx));

    public void Add(Animator a)
    {
        if (!_animators.Contains(a))
            _animators.Add(a);
    }

    public void Remove(Animator a) => _animators.Remove(a);

    public void AfterUpdate()
    {
        float dt = _ctx.Time.DeltaTime;
        foreach (var a in _animators.ToArray())
            if (a.IsActiveAndEnabled)
                a.Evaluate(dt, _ctx);
    }
}
