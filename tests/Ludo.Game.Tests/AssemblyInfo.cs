// The game keeps a few single instances in static fields (the game manager, the sound player, the
// advertisement manager), so test classes share one collection and run one after another unless
// they say otherwise: a class that touches nothing static joins NothingShared and runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
