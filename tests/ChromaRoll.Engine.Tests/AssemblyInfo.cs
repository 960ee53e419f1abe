// Only one engine runtime may exist at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
