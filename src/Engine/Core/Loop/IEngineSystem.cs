namespace Engine;

/// <summary>
/// A part of the engine that the frame loop drives (2D and 3D physics, tweens, UI routing, renderer visibility).
/// Each method runs at its place in the frame; see <see cref="GameLoop.RunFrame"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;

    /// <summary>After input is read and pending scene changes completed; before any physics step.</summary>
    void BeginFrame() { }

    /// <summary>One fixed step, after the components' OnPhysicsStep and the per-step streams.</summary>
    void FixedStep(float dt) { }

    /// <summary>After OnUpdate and the routines.</summary>
    void AfterUpdate() { }

    /// <summary>After OnLateUpdate, before drawing.</summary>
    void BeforeDraw() { }

    /// <summary>After drawing and the end-of-frame routines, before destroyed objects are removed.</summary>
    void EndFrame() { }

    /// <summary>A scene was unloaded; its objects are destroyed already.</summary>
    void OnSceneUnloaded(Scene scene) { }
}
