using System.Text.Json;

namespace Engine;

/// <summary>
/// How the particles on one layer behave as a liquid: within <see cref="Range"/> of each other they count
/// towards two densities, a plain one that is pushed towards <see cref="RestDensity"/> and a near one that only
/// pushes apart. Stiffnesses are accelerations (units per second squared per unit of density).
/// </summary>
public sealed record Fluid2DSettings
{
    public int Layer { get; init; } = -1;

    /// <summary>How far apart two particles still feel each other.</summary>
    public float Range { get; init; } = 0.3f;

    /// <summary>The plain density the liquid settles at: higher packs the particles closer.</summary>
    public float RestDensity { get; init; } = 2f;

    public float Stiffness { get; init; } = 40f;

    public float NearStiffness { get; init; } = 80f;

    /// <summary>The most a sparse particle's pressure pulls (a light cohesion; 0 pulls nothing).</summary>
    public float Cohesion { get; init; } = 10f;

    /// <summary>Drag between neighbours closing in, per second, and its part that grows with the speed.</summary>
    public float Viscosity { get; init; } = 1f;

    public float QuadraticViscosity { get; init; }

    /// <summary>Seconds a particle takes to join the liquid fully once it is set moving (a launched jet flies free at first).</summary>
    public float JoinTime { get; init; } = 0.2f;

    /// <summary>The most speed the pressure adds to a particle in one step.</summary>
    public float MaxKick { get; init; } = 1f;

    internal static Fluid2DSettings Read(JsonElement e, ProjectSettings settings)
    {
        if (!e.TryGetProperty("layer", out var named)) throw new FormatException("fluid2D needs a layer");
        var layerName = named.GetString() ?? "";
        var layer = settings.NameToLayer(layerName);
        if (layer < 0) throw new FormatException($"unknown layer \"{layerName}\" in fluid2D");
        var d = new Fluid2DSettings();
        float F(string name, float fallback) => e.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;
        var s = new Fluid2DSettings
        {
            Layer = layer,
            Range = F("range", d.Range),
            RestDensity = F("restDensity", d.RestDensity),
            Stiffness = F("stiffness", d.Stiffness),
            NearStiffness = F("nearStiffness", d.NearStiffness),
            Cohesion = F("cohesion", d.Cohesion),
            Viscosity = F("viscosity", d.Viscosity),
            QuadraticViscosity = F("quadraticViscosity", d.QuadraticViscosity),
            MaxKick = F("maxKick", d.MaxKick),
            JoinTime = F("joinTime", d.JoinTime),
        };
        if (s.Range <= 0) throw new FormatException("fluid2D range must be above 0");
        return s;
    }
}
