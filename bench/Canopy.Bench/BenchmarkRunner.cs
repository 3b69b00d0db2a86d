using System.Reflection;

namespace Canopy.Bench;

/// <summary>A benchmark run by name: <c>dotnet run -c Release --project bench/Canopy.Bench -- NAME [args]</c>.</summary>
internal interface IBenchmark
{
    /// <summary>The name on the command line.</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>Runs and prints its figures; the last line is the summary. Returns the exit code.</summary>
    int Run(string[] args);
}

/// <summary>
/// Finds every <see cref="IBenchmark"/> in this assembly, so adding a benchmark is adding a class.
/// A static class named <c>SomethingBenchmark</c> with <c>public static int Run(string[] args)</c>
/// also counts, under the name "something". <c>--list</c> prints their names.
/// </summary>
internal static class BenchmarkRunner
{
    public static int Run(string[] args)
    {
        var all = Discover();
        if (args.Length == 0 || args[0] is "--list" or "-l" or "--help" or "-h")
        {
            foreach (var b in all)
            {
                Console.WriteLine($"{b.Name,-20} {b.Description}");
            }

            return args.Length == 0 ? 1 : 0;
        }

        var chosen = all.FirstOrDefault(b => string.Equals(b.Name, args[0], StringComparison.OrdinalIgnoreCase));
        if (chosen is null)
        {
            Console.Error.WriteLine($"Unknown benchmark '{args[0]}'. Known: {string.Join(", ", all.Select(b => b.Name))}");
            return 2;
        }

#if DEBUG
        Console.Error.WriteLine("Warning: a Debug build; run with -c Release for real figures.");
#endif
        return chosen.Run(args[1..]);
    }

    private static List<IBenchmark> Discover()
    {
        var types = typeof(BenchmarkRunner).Assembly.GetTypes();
        var instances = types
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!);
        var statics = types
            .Where(t => t is { IsAbstract: true, IsSealed: true } && t.Name.EndsWith("Benchmark", StringComparison.Ordinal) && t.Name.Length > "Benchmark".Length)
            .Select(t => (Type: t, Run: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string[])])))
            .Where(x => x.Run is not null && x.Run.ReturnType == typeof(int))
            .Select(x => (IBenchmark)new StaticBenchmark(x.Type.Name[..^"Benchmark".Length].ToLowerInvariant(), x.Run!));
        return instances.Concat(statics).OrderBy(b => b.Name, StringComparer.Ordinal).ToList();
    }

    private sealed class StaticBenchmark(string name, MethodInfo run) : IBenchmark
    {
        public string Name => name;

        public string Description => run.DeclaringType!.Name;

        public int Run(string[] args) => (int)run.Invoke(null, [args])!;
    }
}
