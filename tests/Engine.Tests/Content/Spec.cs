/*
 * Plain data with the same three fields as Portion, and no base class.
 */
namespace Glossworks.Engine.Tests.Content;

public class Spec
{
    public string label = "";
    public int count;
    public List<float> weights = new();
}
