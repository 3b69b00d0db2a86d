/*
 * Hands the command line to BenchmarkRunner and returns its result as the exit code.
 */
namespace Canopy.Bench;

internal static class Program
{
    private static int Main(string[] args) => BenchmarkRunner.Run(args);
}
