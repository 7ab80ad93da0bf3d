using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits;

/// <summary>A headless world over an empty (or small written) content folder, stepped at a chosen frame time.</summary>
public abstract class KitWorld : IDisposable
{
    protected readonly TestContent content = new();
    protected readonly HeadlessRunner run;

    protected KitWorld(float frameTime, Action<TestContent>? write = null, int screenWidth = 540, int screenHeight = 960)
    {
        write?.Invoke(content);
        run = new HeadlessRunner(content.Root, screenWidth: screenWidth, screenHeight: screenHeight) { FrameTime = frameTime };
    }

    public void Dispose()
    {
        run.Dispose();
        content.Dispose();
        GC.SuppressFinalize(this);
    }
}
