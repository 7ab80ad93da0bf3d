namespace Glossworks.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>As <see cref="Physics3D.QueriesHitTriggers"/> (or its 2D twin) says; true unless changed.</summary>
    Default = 0,
    Include = 1,
    Ignore = 2,
}
