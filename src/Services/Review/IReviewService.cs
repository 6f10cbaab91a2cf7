namespace Services.Review;

public enum ReviewErrorCode
{
    NoError,
    ServiceUnavailable,
    AlreadyShowing,
    InvalidRequest,
}

/// <summary>A review step that finishes on a later frame: poll <see cref="IsDone"/>, then read the error or result.</summary>
public sealed class ReviewOperation<T>
{
    T? _result;

    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }

    public T? GetResult() => _result;

    public void Complete(T? result, ReviewErrorCode error = ReviewErrorCode.NoError)
    {
        if (IsDone) return;
        _result = result;
        Error = error;
        IsDone = true;
    }
}

/// <summary>Permission to show the review dialog once, handed out by a successful request.</summary>
public sealed class ReviewInfo
{
    internal bool Used;
}

/// <summary>
/// The in-app review service: request the flow first (it can fail), then launch it with what the request gave.
/// Whether the player rated, and how, is never told to the game.
/// </summary>
public interface IReviewService
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info);
}
