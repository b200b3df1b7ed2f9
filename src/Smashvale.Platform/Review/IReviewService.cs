namespace Smashvale.Platform.Review;

/// <summary>How a review request ended: <paramref name="Error"/> is null when the flow ran.</summary>
public readonly record struct ReviewOutcome(bool Succeeded, string? Error);

/// <summary>The store's in-app review: requests the review information, then launches the flow; both complete later.</summary>
public interface IReviewService
{
    void RequestReview(Action<ReviewOutcome> completed);
}

/// <summary>No store to review in: the flow completes at once having shown nothing.</summary>
public sealed class SilentReview : IReviewService
{
    public void RequestReview(Action<ReviewOutcome> completed) => completed?.Invoke(new ReviewOutcome(true, null));
}
