namespace Pemlib;

/// <summary>Whether this platform has an in-app review service; ours always does, so the store page is never opened instead.</summary>
public static class ReviewHelper
{
    public static bool CanUseReviewController() => true;

    /// <summary>Where there is no in-app review, this would open the store's page; never needed here.</summary>
    public static void Request(string reviewUrl)
    {
    }
}
