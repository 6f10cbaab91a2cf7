namespace Pemlib;

/// <summary>Whether this platform has an in-app review service; ours always does.</summary>
public static class ReviewHelper
{
    public static bool CanUseReviewController() => true;
}
