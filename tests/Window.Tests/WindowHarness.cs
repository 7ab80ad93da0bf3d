using System.Collections.Concurrent;
using Glossworks.Engine.Raylib;
using Glossworks.Engine.Testing;

namespace Glossworks.Window.Tests;

/// <summary>
/// Runs a window check on the real window: <see cref="Start"/> opens it on a thread of its own (a GL context
/// belongs to one thread) with a fresh headless-style world (temporary data folder, captured log, scripted
/// pointer), everything that steps or draws runs on that thread through <see cref="Run"/>, and disposing
/// closes the window again, so checks that open a window themselves can run in the same process.
/// </summary>
public sealed class WindowHarness : IDisposable
{
    private static readonly WindowThread Thread = new();
    private static GameWindow? window;

    private WindowHarness(HeadlessRunner runner) { Runner = runner; }

    public HeadlessRunner Runner { get; }
    public World World => Runner.World;
    public GameWindow Window => window!;

    /// <summary>Where captures are saved for a person to look at.</summary>
    public static string CaptureFolder => Path.Combine(AppContext.BaseDirectory, "captures");

    /// <summary>Opens the window at the given size and builds the scene in a fresh world.</summary>
    public static WindowHarness Start(Action<World> buildScene, int width = 540, int height = 960, string? contentRoot = null) =>
        Thread.Invoke(() =>
        {
            if (!GameWindow.DisplayAvailable) throw new InvalidOperationException(GameWindow.NoDisplayMessage);
            window = GameWindow.Open(new WindowOptions { Width = width, Height = height, Title = "Glossworks window check", Resizable = false });
            var runner = new HeadlessRunner(contentRoot, screenWidth: width, screenHeight: height);
            try
            {
                window.FeedInput = false;
                window.Attach(runner.World);
                buildScene(runner.World);
                return new WindowHarness(runner);
            }
            catch
            {
                runner.Dispose();
                window.Dispose();
                window = null;
                throw;
            }
        });

    /// <summary>Runs code on the window's thread (anything that steps, draws or touches GPU state).</summary>
    public T Run<T>(Func<T> work) => Thread.Invoke(work);

    public void Run(Action work) => Thread.Invoke(() => { work(); return 0; });

    public void Frames(int count) => Run(() =>
    {
        for (int i = 0; i < count; i++) Window.RunFrame();
    });

    /// <summary>Draws one more frame and returns its picture (bottom row first).</summary>
    public Texture2D Capture(string? saveAs = null) => Run(() =>
    {
        var shot = Window.CaptureFrame();
        if (saveAs != null) PngCodec.TryWriteFile(shot, Path.Combine(CaptureFolder, saveAs + ".png"));
        return shot;
    });

    public void Dispose() => Run(() =>
    {
        window?.Dispose();
        window = null;
        Runner.Dispose();
    });

    /// <summary>A thread that owns the window; work is queued to it and waited for.</summary>
    private sealed class WindowThread
    {
        private readonly BlockingCollection<Action> queue = new();

        public WindowThread()
        {
            var t = new System.Threading.Thread(() =>
            {
                foreach (var work in queue.GetConsumingEnumerable()) work();
            }) { IsBackground = true, Name = "Window checks" };
            t.Start();
        }

        public T Invoke<T>(Func<T> work)
        {
            var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            queue.Add(() =>
            {
                try
                {
                    done.SetResult(work());
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            });
            if (!done.Task.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("the window thread did not answer");
            return done.Task.GetAwaiter().GetResult();
        }
    }
}
