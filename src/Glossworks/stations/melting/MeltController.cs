namespace Glossworks;

/// <summary>The melting station component that the level catalogue's template carries; the station itself comes with the cooking stations.</summary>
public class MeltController : CustomBehaviour
{
    /// <summary>The station's parts are rebuilt by the station's behaviour, which is not here yet.</summary>
    public override void OnValueChanged() { }
}
