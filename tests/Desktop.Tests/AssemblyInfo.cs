// The desktop tests open real windows on one shared display, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
