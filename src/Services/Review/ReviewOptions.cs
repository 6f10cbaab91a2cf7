namespace Services.Review;

public sealed class ReviewOptions
{
    /// <summary>The services server that takes the ratings; none: ratings wait in the data folder.</summary>
    public Uri? ServicesUrl { get; set; }

    /// <summary>Where ratings that could not be sent wait for the next try.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Test fault: every request fails with <see cref="ReviewErrorCode.ServiceUnavailable"/>.</summary>
    public bool FailRequests { get; set; }

    /// <summary>Game seconds a request takes.</summary>
    public float RequestSeconds { get; set; } = 0.3f;

    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(5);
}
