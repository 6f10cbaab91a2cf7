namespace Engine;

/// <summary>Where a scene object or component is in its life. Every stage only moves forward.</summary>
public enum LifeStage
{
    /// <summary>Built (fields may still be set by the content loader); no hook has run.</summary>
    Constructed,
    /// <summary>OnCreate has run: the object has been active in a loaded scene at least once.</summary>
    Created,
    /// <summary>OnStart has run; the component takes part in updates while active and enabled.</summary>
    Started,
    /// <summary>Destroy was asked for; it still counts until the end of the frame.</summary>
    Destroying,
    /// <summary>OnDestroy has run; the object is gone from its scene and must not be used.</summary>
    Destroyed,
}
