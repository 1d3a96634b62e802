// Much of the game's state is process-wide, so the tests of one project take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
