// The launcher keeps process-wide singletons, as the game module expects: tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
