// The game keeps process-wide state (the save record, the engine's current runtime, the play-field flags),
// as the game itself does; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
