/*
 * Builds one line of text from the live GC settings, the core count and three JIT switches, each
 * looked up first in the environment and then in the runtime configuration.
 */
using System.Runtime;

namespace Bench;

/// <summary>The runtime settings a figure was measured under (GC flavour, tiered JIT), as one line.</summary>
public static class RuntimeSettings
{
    public static string Describe()
    {
        static string Setting(string runtimeConfig, string env)
        {
            var fromEnv = Environment.GetEnvironmentVariable("DOTNET_" + env);
            if (!string.IsNullOrEmpty(fromEnv)) return fromEnv == "0" ? "off (env)" : "on (env)";
            // The configured value may be a bool or a string, so both false and "False" read as
            // off; an absent one reads as default.
            return AppContext.GetData(runtimeConfig) is { } v ? (Equals(v, false) || "false".Equals(v as string, StringComparison.OrdinalIgnoreCase) ? "off" : "on") : "default";
        }
        return $"{(GCSettings.IsServerGC ? "server" : "workstation")} GC ({GCSettings.LatencyMode}), tiered compilation {Setting("System.Runtime.TieredCompilation", "TieredCompilation")}, "
            + $"tiered PGO {Setting("System.Runtime.TieredPGO", "TieredPGO")}, quick JIT for loops {Setting("System.Runtime.TieredCompilation.QuickJitForLoops", "TC_QuickJitForLoops")}, {Environment.ProcessorCount} cores";
    }
}
