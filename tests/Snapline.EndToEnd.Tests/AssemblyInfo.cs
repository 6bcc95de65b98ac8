// Each test starts the game as a process (several under a virtual screen); one at a time keeps
// xvfb-run's free-display search from racing and the timings calm.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
