namespace QV.ATT;

/// <summary>Whether the platform wants its tracking-authorisation prompt before tracking: the desktop does not.</summary>
public static class AttRequiredChecker
{
    public static bool AttRequired() => false;
}
