// The game keeps run state in statics, as its behaviours expect; tests must not share them at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
