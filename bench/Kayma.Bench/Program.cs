/*
 * Routes the command line by its first argument. One that names a subcommand below, or asks for
 * help, is parsed and invoked here; anything else, an empty command line included, goes untouched
 * to BenchmarkDotNet's switcher over this assembly.
 */
using System.CommandLine;
using BenchmarkDotNet.Running;
using Kayma.Bench;

// One line per bench; its command (name, arguments, what it runs) is built in BenchCommands.
RootCommand root = new("Kayma's benchmarks. Arguments that name none of these go to BenchmarkDotNet, e.g. --filter '*StoreFlush*'.")
{
    BenchCommands.Sounds(),
    BenchCommands.Frames(),
    BenchCommands.Profile(),
    BenchCommands.Maps(),
    BenchCommands.Cars(),
    BenchCommands.Startup(),
    BenchCommands.Look(),
    BenchCommands.Passes(),
    BenchCommands.Pairs(),
    BenchCommands.Soak(),
    BenchCommands.Probe(),
    BenchCommands.Alloc(),
    BenchCommands.Relay(),
    BenchCommands.Physics(),
    BenchCommands.Effects(),
    BenchCommands.Feel(),
    BenchCommands.Camera(),
    BenchCommands.Combo(),
    BenchCommands.Replay(),
    BenchCommands.Leaderboards(),
};

// Exact, case-sensitive match on the first argument alone: "--filter X replay" still goes to
// BenchmarkDotNet.
bool ours = args.Length > 0 && (root.Subcommands.Any(c => c.Name == args[0]) || args[0] is "-h" or "--help" or "-?");
if (!ours)
{
    BenchmarkSwitcher.FromAssembly(typeof(SoundBench).Assembly).Run(args);
    return 0;
}
return root.Parse(args).Invoke();
