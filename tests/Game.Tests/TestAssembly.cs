// The game keeps class-wide events and flags (input, food, level), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
