// Each window test runs a real game under its own virtual screen; one at a time keeps every game's
// frames on time, so a capture taken after an input sees what the input did.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
