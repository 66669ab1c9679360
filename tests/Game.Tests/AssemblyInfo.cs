// The engine keeps one process-wide world (like the platform it stands in for); tests share it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
