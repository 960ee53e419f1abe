// Engine runtimes, R3's default providers and the process-wide containers are static: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
