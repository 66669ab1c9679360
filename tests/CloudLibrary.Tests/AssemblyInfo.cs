// The simulated library is process-wide state; its tests share it one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
