namespace QV.ATT;

/// <summary>The platform prompt's answer; the desktop has no such prompt, so tracking is never authorised by it.</summary>
public static class AttStatusChecker
{
    public enum Status
    {
        Unsupported = -1,
        NotDetermined = 0,
        Restricted = 1,
        Denied = 2,
        Authorized = 3,
    }

    public static Status GetStatus() => Status.Unsupported;

    public static bool AttApproved() => GetStatus() == Status.Authorized;
}
