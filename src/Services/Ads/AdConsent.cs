namespace Services.Ads;

/// <summary>
/// The player's choices for the ad service. Both start on; the consent flow sets them. Without personalised
/// creatives the house creatives are picked at random and the server is told not to tailor them; without
/// impression reports no impression leaves the machine.
/// </summary>
public sealed class AdConsent
{
    public bool PersonalisedCreatives { get; set; } = true;
    public bool ImpressionReporting { get; set; } = true;
}
