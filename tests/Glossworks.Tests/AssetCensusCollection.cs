namespace Glossworks.Tests;

/// <summary>
/// Tests that count live assets across the process: they run alone, after the parallel ones, so no other test
/// makes or releases an asset while they count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AssetCensusCollection
{
    public const string Name = "Asset census";
}
