// The end-to-end cases install the process's service clients, which are static.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
