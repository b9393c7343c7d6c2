using BenchmarkDotNet.Running;

namespace Nightlens.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Nightlens.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
