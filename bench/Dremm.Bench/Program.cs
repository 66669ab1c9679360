using BenchmarkDotNet.Running;

namespace Dremm.Bench;

/// <summary>Runs the named benchmarks: `dotnet run -c Release --project bench/Dremm.Bench -- NAME`.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
