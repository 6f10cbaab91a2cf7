using System.Numerics;
using App.Core;
using Engine;

namespace App.Tarsk;

/// <summary>
/// Shoots one pooled water particle per interval along its own downward axis while launching. The first
/// launch waits an extra delay.
/// </summary>
public sealed class WaterLauncher : Component
{
    const float OffsetX = 0.1f;

    /// <summary>The most a particle's launch leans off the down axis, as a share of its speed.</summary>
    const float Spread = 0.02f;

    [SerializeField] float _LaunchPower = 30f;
    [SerializeField] float _LanchInterval = 0.01f;
    [SerializeField] float _LanchDelay;
    [SerializeField] float _ElapsedTime;
    bool _mIsLaunchStart;
    WaterPool? _mPool;
    public DelegateDefine.Delegate? DelegateOnLaunch;

    public float LaunchPower { get => _LaunchPower; set => _LaunchPower = value; }

    public float LanchDelay { get => _LanchDelay; set => _LanchDelay = value; }

    public bool IsLaunchStart => _mIsLaunchStart;

    /// <summary>Particles launched since creation.</summary>
    public int LaunchCount { get; private set; }

    public void Setup(WaterPool pool)
    {
        _mPool = pool;
        _ElapsedTime = -_LanchDelay;
    }

    public void StartLaunch() => _mIsLaunchStart = true;

    public void StopLaunch() => _mIsLaunchStart = false;

    protected override void OnUpdate()
    {
        if (!_mIsLaunchStart || _mPool is null || _mPool.IsDisposed) return;
        _ElapsedTime += Time.DeltaTime;
        if (_ElapsedTime < _LanchInterval * Time.TimeScale) return;
        // The surplus is dropped: at most one particle per frame.
        _ElapsedTime = 0;
        Launch(_mPool);
    }

    void Launch(WaterPool pool)
    {
        DelegateOnLaunch?.Invoke();
        LaunchCount++;
        var p = Transform.Position;
        var dx = Engine.Random.Range(0, 2) == 0 ? OffsetX : -OffsetX;
        var at = new Vector3(p.X + dx, p.Y, p.Z);
        var view = pool.Rent(at);
        view.Transform.Position = at;

        view.StartSimulate(pool);

        var up = Transform.Up;
        var down = new Vector2(-up.X, -up.Y);
        // Within about a degree of the down axis: copies of one exact path stack into columns like coins and
        // never spread into a pool.
        var aside = new Vector2(-down.Y, down.X) * Engine.Random.Range(-Spread, Spread);
        view.AddForce((down + aside) * _LaunchPower / 10f);
    }

    protected override void OnDestroy() => _mPool?.Dispose();
}
