namespace Services.Haptics;

/// <summary>One thing a haptic device was asked to do: "notification Success", "impact Heavy", "selection".</summary>
public readonly record struct HapticRequest(string Kind, string Detail)
{
    public override string ToString() => Detail.Length == 0 ? Kind : $"{Kind} {Detail}";
}
