// The engine's facades read one current host; tests must not interleave hosts.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
