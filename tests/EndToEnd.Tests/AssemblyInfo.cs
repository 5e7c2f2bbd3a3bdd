// Several tests start the real program and the in-process ones share the game's static references:
// they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
