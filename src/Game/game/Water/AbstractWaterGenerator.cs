/*
 * Sets up one particle pool, hands it to every launcher found below this component, and starts or
 * stops those launchers together. Setup must run before StartGenerate: until then the launcher
 * list is empty and nothing pours.
 */
using System.Numerics;
using App.Core;
using Engine;

namespace App.Tarsk;

/// <summary>A water source: owns the launchers below it and one particle pool they share.</summary>
public abstract class AbstractWaterGenerator : Component, IWaterGenerator
{
    protected List<WaterLauncher> _mWaterLaunchers = [];
    WaterPool? _mPool;

    public IReadOnlyList<WaterLauncher> Launchers => _mWaterLaunchers;

    public WaterPool? Pool => _mPool;

    public Vector3[] LauncherPositions => _mWaterLaunchers.Select(l => l.Transform.Position).ToArray();

    public void Setup()
    {
        _mPool = new WaterPool(Transform);
        _mWaterLaunchers = GetComponentsInChildren<WaterLauncher>().ToList();
        foreach (var launcher in _mWaterLaunchers)
        {
            launcher.Setup(_mPool);
            // Each launched particle adds one to the play data's count, from whichever launcher it
            // comes.
            launcher.DelegateOnLaunch += () => PlayingDataManager.I.IncrementWaterCount();
        }
    }

    public virtual void StartGenerate()
    {
        foreach (var launcher in _mWaterLaunchers) launcher.StartLaunch();
    }

    public virtual void StopGenerate()
    {
        // Stops new launches only; particles already in flight keep moving.
        foreach (var launcher in _mWaterLaunchers) launcher.StopLaunch();
    }
}
