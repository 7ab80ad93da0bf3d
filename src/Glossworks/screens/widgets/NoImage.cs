using Glossworks.Engine;

namespace Glossworks;

/// <summary>An image that draws nothing but still takes the pointer (an invisible hit area).</summary>
public sealed class NoImage : Image
{
    protected override void Populate(UiDrawContext context)
    {
    }
}
