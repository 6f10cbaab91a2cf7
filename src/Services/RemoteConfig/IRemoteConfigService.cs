namespace Services.RemoteConfig;

/// <summary>Where the values of a fetch-completed notification came from.</summary>
public enum ConfigOrigin { Default, Cached, Remote }

public enum ConfigRequestStatus { None, Failed, Success, Pending }

/// <summary>What a finished fetch reports; the game's settings manager does not look inside.</summary>
public sealed record ConfigResponse(ConfigOrigin RequestOrigin, ConfigRequestStatus Status, string? Error = null);

/// <summary>
/// The remote-configuration service: values per environment, fetched with the player's and the app's attributes,
/// read by key with defaults. Reads never wait; the completion notification arrives on the main thread.
/// </summary>
public interface IRemoteConfigService
{
    event Action<ConfigResponse>? FetchCompleted;

    void SetEnvironmentID(string environmentId);

    /// <summary>Starts a fetch; the attributes are sent by their field names.</summary>
    void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct;

    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);
}
