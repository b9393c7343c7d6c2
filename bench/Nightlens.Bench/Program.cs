using BenchmarkDotNet.Running;

namespace Nightlens.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Nightlens.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Nightlens.Bench -- balance [seeds]: the Keeper's win rates per difficulty
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "balance")
            return KeeperBalance.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
