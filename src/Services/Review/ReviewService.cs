using Engine;

namespace Services.Review;

/// <summary>The running game's review service: the desktop dialog unless the program or a test sets another.</summary>
public static class ReviewService
{
    public static IReviewService Current
    {
        get => EngineContext.Current.GetService<IReviewService>(static ctx => new DesktopReviewService(ctx.FindService<ReviewOptions>() ?? new ReviewOptions()));
        set => EngineContext.Current.SetService(value);
    }
}
