namespace Pemlib;

/// <summary>The remote keys of the library's own settings.</summary>
public static class Key
{
    public const string TestName = "test_name";
    public const string InterstitialStartSecond = "interstitial_start_second";
    public const string InterstitialIntervalSecond = "interstitial_interval_second";
    public const string InterstitialStartCount = "interstitial_start_count";
    public const string InterstitialIntervalCount = "interstitial_interval_count";
}

/// <summary>The built-in values of the library's own settings, used wherever the service has none.</summary>
public static class DefaultValue
{
    public const string TestName = "none";
    public const int InterstitialStartSecond = 30;
    public const int InterstitialIntervalSecond = 30;
    public const int InterstitialStartCount = 3;
    public const int InterstitialIntervalCount = 3;
}
