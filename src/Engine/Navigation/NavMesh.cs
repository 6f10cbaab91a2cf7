namespace Engine.Navigation;

/// <summary>Settings of the navigation area of the current engine context.</summary>
public static class NavMesh
{
    static NavigationWorld World => NavigationWorld.For(EngineContext.Current);

    /// <summary>Size of the planning grid's cells (default 0.1 units); smaller is finer and slower.</summary>
    public static float CellSize { get => World.CellSize; set => World.CellSize = value; }

    /// <summary>How far off the walkable area an agent or a destination may be and still be taken onto it (default 1).</summary>
    public static float SampleDistance { get => World.SampleDistance; set => World.SampleDistance = value; }

    /// <summary>Cells the planner may expand per frame across all agents; larger searches continue next frame.</summary>
    public static int ExpansionsPerFrame { get => World.Budget; set => World.Budget = Math.Max(1, value); }
}
