// The game keeps a few single instances in static fields (the game manager, the sound player, the
// advertisement manager), so tests that load scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
