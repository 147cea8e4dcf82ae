// The game keeps its match facts in statics and one current engine: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
