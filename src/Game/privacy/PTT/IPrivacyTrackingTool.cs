namespace QV.PTT;

/// <summary>An outside service that can track the player: started with the player's choice, switched later.</summary>
public interface IPrivacyTrackingTool
{
    /// <summary>Starts the service opted in or out; completes when it has started.</summary>
    Task Init(bool isOptIn);

    void OptIn();

    void OptOut();
}
