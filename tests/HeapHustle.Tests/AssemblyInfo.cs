// The game keeps process-wide state (the save record, the engine's current runtime, the play-field flags),
// as the game itself does; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Any order must pass: HEAPHUSTLE_TEST_SEED shuffles it.
[assembly: TestCollectionOrderer("HeapHustle.Tests.ShuffledOrder", "HeapHustle.Tests")]
[assembly: TestCaseOrderer("HeapHustle.Tests.ShuffledOrder", "HeapHustle.Tests")]
