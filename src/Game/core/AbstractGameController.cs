using System.Collections;
using Engine;
using Pemlib;
using Engine.Rendering;
using R3;

namespace App.Core;

/// <summary>
/// Base of every stage scene's controller: owns the status and progress streams, registers itself when created,
/// and plays its own debug stage when the stage scene is opened without the play scene.
/// </summary>
public abstract class AbstractGameController : Component, IInGameController
{
    protected ParticleSystem[] _mClearParticleSystems = [];
    protected readonly ReactiveProperty<kInGameStatus> _mStatus = new(kInGameStatus.None);
    protected readonly ReactiveProperty<float> _mProgress = new(0f);

    /// <summary>Changes only: setting the value it already has is not heard.</summary>
    public Observable<kInGameStatus> ObservableStatus => _mStatus;

    public Observable<float> ObservableProgress => _mProgress;

    public virtual bool CanReset => false;

    public virtual int EarnCoin => Define.ClearCoin;

    [SerializeField]
    public ParticleSystem[] ClearParticleSystems
    {
        get => _mClearParticleSystems;
        set => _mClearParticleSystems = value ?? [];
    }

    /// <summary>Registers with the locator; the hub, when present, subscribes inside this call.</summary>
    protected override void OnCreate()
    {
        Application.TargetFrameRate = 60;
        GameServiceLocator.LocateGameController(this);
    }

    /// <summary>Opened alone (only this scene loaded): prepare the debug stage and start 0.5 s later.</summary>
    protected override void OnStart()
    {
        if (SceneManager.SceneCount != 1) return;
        StartRoutine(Prepare(-1, () => this.CallAfter(0.5f, PlayStart)));
    }

    public abstract IEnumerator Prepare(int stageNo, Action callback);

    public abstract void PlayStart();

    public abstract void Reset();

    public abstract void GameOverForce_Debug();

    /// <summary>The clear sound, then every clear effect in order.</summary>
    public void ShowClearParticles()
    {
        SoundManager.I?.PlaySe((int)Define.kSe.Clear);
        foreach (var particles in _mClearParticleSystems)
            particles?.Play();
    }
}
