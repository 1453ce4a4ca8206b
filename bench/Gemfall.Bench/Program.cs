using BenchmarkDotNet.Running;
using Gemfall.Bench.Server;

// The socket benchmark starts this program again as its players' process.
if (args.Length > 0 && args[0] == SocketClients.Verb) return await SocketClients.RunAsync(args[1..]);
// The flood benchmark starts it again as its flood's process.
if (args.Length > 0 && args[0] == FloodClients.Verb) return await FloodClients.RunAsync(args[1..]);
// The idle and heaviest-frame benchmarks start it again as the empty window they are measured beside.
if (args.Length > 0 && args[0] == Gemfall.Bench.EndToEnd.EmptyWindow.Verb) return Gemfall.Bench.EndToEnd.EmptyWindow.Run(args[1..]);
// The rank index's start benchmark starts it again as the server's process.
if (args.Length > 0 && args[0] == RankIndexStartProcess.Verb) return await RankIndexStartProcess.RunAsync(args[1..]);

// Every benchmark class in this assembly is offered; pass --filter to run a subset.
BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
return 0;
