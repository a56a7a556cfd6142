using BenchmarkDotNet.Running;

namespace Deeplight.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["growth"]) GrowthTable.Print(Console.Out);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
