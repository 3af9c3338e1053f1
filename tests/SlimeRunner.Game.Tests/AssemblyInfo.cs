// The engine keeps one current runtime and the game keeps process-wide lists: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
