// Tests share engine-wide static state (the current world, the event hub, the preference store),
// so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
