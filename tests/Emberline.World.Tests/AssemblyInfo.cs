// The engine keeps its runtime in static state (managers use a class-level Instance), so tests
// in one assembly share it and must run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
