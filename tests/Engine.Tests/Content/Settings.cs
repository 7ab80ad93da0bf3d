/*
 * Data asset type that Everything refers to; speed is 1 unless something sets it.
 */
namespace Glossworks.Engine.Tests.Content;

public class Settings : DataAsset
{
    public float speed = 1;
    public List<string> tags = new();
}
