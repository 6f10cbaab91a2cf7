/*
 * Scans this assembly for concrete IBenchmark types with a public parameterless constructor and
 * passes the command line to the one named by the first argument. A missing or unknown name lists
 * the choices on the error stream and returns 2.
 */
namespace Bench;

/// <summary>Finds the IBenchmark implementations of this program and runs one by name.</summary>
public static class Benchmarks
{
    public static IReadOnlyList<IBenchmark> All() =>
        typeof(Benchmarks).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var all = All();
        if (args.Count == 0)
        {
            Console.Error.WriteLine("tarsk-bench: which one? " + string.Join(", ", all.Select(b => b.Name)));
            return 2;
        }
        // The match is case-sensitive, and the chosen benchmark gets the arguments without its
        // name.
        var bench = all.FirstOrDefault(b => b.Name == args[0]);
        if (bench is null)
        {
            Console.Error.WriteLine($"tarsk-bench: no benchmark \"{args[0]}\" (have: {string.Join(", ", all.Select(b => b.Name))})");
            return 2;
        }
        return bench.Run(args.Skip(1).ToList(), output);
    }
}
