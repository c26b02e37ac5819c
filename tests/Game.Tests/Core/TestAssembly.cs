// The application root is a process-wide singleton, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
