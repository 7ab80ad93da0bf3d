/*
 * Plain data, not a component, held by Everything both singly and in a list.
 */
namespace Glossworks.Engine.Tests.Content;

public class Portion
{
    public string label = "";
    public int count;
    public List<float> weights = new();
}
