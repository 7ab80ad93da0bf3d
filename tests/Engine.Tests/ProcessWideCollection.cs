namespace Glossworks.Engine.Tests;

/// <summary>
/// Tests that count bytes through what the whole process shares (the log's listeners, the physics library's
/// own tables): they run alone, after the parallel ones, so another test's runner or world cannot add to them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide counts";
}
