/*
 * Routes the command line: a lone "growth" prints the growth table, "profile" with an operation
 * loops it for 10 seconds by default, and other arguments go to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Deeplight.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["growth"]) GrowthTable.Print(Console.Out);
        else if (args is ["profile", var operation, ..]) ProfileLoop.Run(operation, args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10, Console.Out);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
