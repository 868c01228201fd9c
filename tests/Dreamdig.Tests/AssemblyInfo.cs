// Each test drives its own runtime, and runtimes share no state, so test classes run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
