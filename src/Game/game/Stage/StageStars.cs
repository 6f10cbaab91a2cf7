namespace App.Tarsk;

/// <summary>
/// Stars for a clear by the ink it took: three within 1.3 times the ink of the stage's reference strokes, two within
/// 1.8 times, one for any other clear. A hand-drawn stroke wanders a little, so the reference's exact length is not
/// asked for.
/// </summary>
public static class StageStars
{
    public const int Max = 3;
    public const float ThreeStarInk = 1.3f;
    public const float TwoStarInk = 1.8f;

    /// <summary>1 to 3 for a clear; with no reference to measure against, every clear earns all three.</summary>
    public static int For(float ink, float referenceInk)
    {
        if (!(referenceInk > 0)) return Max;
        if (ink <= referenceInk * ThreeStarInk) return 3;
        if (ink <= referenceInk * TwoStarInk) return 2;
        return 1;
    }
}
