/*
 * Holds one query's layer mask and its trigger choice, resolved once by Set and then tested per
 * collider by Accepts; before Set, the zero mask accepts nothing.
 */
namespace Glossworks.Engine;

/// <summary>The layer mask and trigger choice of the query being run.</summary>
internal struct QueryFilter
{
    private int mask;
    private bool triggers;

    public void Set(int layerMask, TriggerQuery query, bool hitTriggersByDefault)
    {
        mask = layerMask;
        triggers = query switch
        {
            TriggerQuery.Include => true,
            TriggerQuery.Ignore => false,
            _ => hitTriggersByDefault,
        };
    }

    /// <summary>
    /// Layer numbers wrap at 32, so layer 33 tests bit 1.
    /// </summary>
    public readonly bool Accepts(int layer, bool isTrigger) => (mask & (1 << (layer & 31))) != 0 && (triggers || !isTrigger);
}
