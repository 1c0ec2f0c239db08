// The engine keeps one current runtime; tests make their own hosts one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
