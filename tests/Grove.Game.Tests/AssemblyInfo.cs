// Behaviours register in static Instance fields, so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
