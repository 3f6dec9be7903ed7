// The text engine, like the game, works on one thread; the tests share one to keep the fonts loaded once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
