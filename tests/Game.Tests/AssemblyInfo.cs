// The game keeps static references (the running level, counters, selection fields): tests share them,
// so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
