// The engine keeps one current runtime per process, so tests that drive one run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
