namespace App.Core;

/// <summary>Numbers and indices shared by the frame and the stages.</summary>
public static class Define
{
    public static readonly int ClearCoin = 10;
    public static readonly int MaxWaterCount = 200;

    /// <summary>Indices into the sound manager's effect clips.</summary>
    public enum kSe
    {
        Clear = 0,
        DeadMan = 1,
        DeadWoman = 2,
        Shoot = 3,
    }

    public enum kLocation
    {
        Room = 0,
        None = 1,
    }

    public enum kDeadType
    {
        None = 0,
        Charred = 1,
        Blood = 2,
    }
}
