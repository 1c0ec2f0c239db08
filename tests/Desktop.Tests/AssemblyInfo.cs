// The engine keeps one current runtime, and the window tests start real app processes.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
