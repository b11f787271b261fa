/*
 * Runs the tool named by the first argument, or hands all arguments to BenchmarkDotNet when none
 * matches.
 */
using BenchmarkDotNet.Running;
using Kestrin.Bench;

return args.FirstOrDefault() switch
{
    "balance" => MatchBalance.Run(args),
    "balance-worker" => MatchBalance.Work(args),
    "datafile-ratio" => DataFileRatio.Run(args),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(MatchBalance).Assembly).Run(args);
    return 0;
}
