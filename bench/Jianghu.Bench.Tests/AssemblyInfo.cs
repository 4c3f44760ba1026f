// The game's profile and stage controller are process-wide static state: one stage at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
