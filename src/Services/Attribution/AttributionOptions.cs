namespace Services.Attribution;

/// <summary>Where the attribution service sends its pings and keeps this install's id.</summary>
public sealed class AttributionOptions
{
    /// <summary>The services server (pings go to attribution/pings); none: nothing is sent.</summary>
    public Uri? ServicesUrl { get; set; }

    /// <summary>The data folder, for the install id; none: every run counts as an install.</summary>
    public string? DataFolder { get; set; }
}
