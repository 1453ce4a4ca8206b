using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is offered; pass --filter to run a subset.
BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
