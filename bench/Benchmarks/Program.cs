using BenchmarkDotNet.Running;

namespace Benchmarks;

/// <summary>Runs the benchmarks picked by the command line, e.g. <c>--filter '*Tween*'</c> or <c>--filter '*'</c>; <c>startup [attempts]</c>, <c>allocations [attempts]</c> and <c>checks [count]</c> run the start-up, allocation and connectivity-check probes.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "startup")
        {
            StartupProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 8);
            return;
        }

        if (args.Length > 0 && args[0] == "allocations")
        {
            AllocationProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 12);
            return;
        }

        if (args.Length > 0 && args[0] == "checks")
        {
            ConnectivityProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 40);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
