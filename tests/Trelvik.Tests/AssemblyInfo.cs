// The game keeps its shared state in static fields (the battlefield's lists, the statistics), as the program
// does; tests that build scenes therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
