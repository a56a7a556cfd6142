// The servers these tests start share the machine's loopback; one test at a time keeps the flood test's counts honest.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
