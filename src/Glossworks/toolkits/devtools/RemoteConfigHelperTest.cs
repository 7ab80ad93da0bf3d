using Glossworks.Engine;

namespace Glossworks;

/// <summary>Four key names for trying out remote values by hand; it does nothing by itself.</summary>
public sealed class RemoteConfigHelperTest : Component
{
    public string intKey = "_intKey";
    public string stringKey = "_stringKey";
    public string boolKey = "_boolKey";
    public string floatKey = "_floatKey";

    protected override void OnCreate() { }

    public void TestRemoteConfigHelper() { }
}
