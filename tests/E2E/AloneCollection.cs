namespace E2E;

/// <summary>
/// Tests that load the whole machine (publishing the game compiles everything ahead of time) run in
/// here, after the others and by themselves, so the timing of the window tests is not disturbed.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
