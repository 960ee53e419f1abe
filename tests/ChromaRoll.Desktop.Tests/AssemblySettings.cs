// Window tests start real processes; one at a time keeps them fast and their logs apart.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
