using Bench;

// The game's benchmarks, apart from the shipped program: dotnet run --project tools/Bench -c Release -- NAME [args].
// Each prints one figure per line as `name: value unit`.
if (args is ["-h" or "--help", ..])
{
    Console.WriteLine("usage: dotnet run --project tools/Bench -c Release -- NAME [args]");
    Console.WriteLine("benchmarks:");
    foreach (var b in Benchmarks.All()) Console.WriteLine($"  {b.Name,-10} {b.Description}");
    return 0;
}
return Benchmarks.Run(args, Console.Out);
