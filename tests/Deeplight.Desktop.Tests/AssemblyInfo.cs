// Each test starts the game as its own process; one at a time keeps them from competing for a display.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
