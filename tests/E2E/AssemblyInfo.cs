// Each window test runs a real game under its own virtual screen. Two at a time keep every game's
// frames on time (a capture taken after an input sees what the input did) and halve the run.
[assembly: CollectionBehavior(MaxParallelThreads = 2)]
