// The profile and the stage controller are process-wide static state, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
