namespace Glossworks.Engine;

/// <summary>
/// A content record that lives outside scenes: catalogues, tuning values, tables. Loaded from
/// "name.asset.json" by class name or by path; shared by every reader.
/// </summary>
public abstract class DataAsset : Asset
{
    /// <summary>A copy of this asset with its own records.</summary>
    public DataAsset Clone() => ObjectCloner.CloneAsset(this);
}
