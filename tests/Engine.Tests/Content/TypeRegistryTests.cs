using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Content;

public class TypeRegistryTests
{
    // Content looks types up while a level loads and when a bound call is first made (a tapped button).
    [Fact]
    public void LookingTypesUpAgainAllocatesNothing()
    {
        Assert.Equal(typeof(Button), TypeRegistry.Find("Button", typeof(Component)));
        Assert.Equal(typeof(Button), TypeRegistry.Find("Glossworks.Engine.Button"));
        Assert.Null(TypeRegistry.Find("Button", typeof(Transform)));
        long bytes = AllocationMeter.Steady(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                TypeRegistry.Find("Button", typeof(Component));
                TypeRegistry.Find("Glossworks.Engine.Button");
                TypeRegistry.Find("NoSuchType", typeof(Component));
            }
        });
        Assert.Equal(0, bytes);
    }
}
