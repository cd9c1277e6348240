global using Crayons.TestKit;

// Game singletons and the engine of the run are static: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
