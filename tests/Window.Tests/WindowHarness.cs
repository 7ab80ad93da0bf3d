using System.Collections.Concurrent;
using Glossworks.Engine.Raylib;
using Glossworks.Engine.Testing;

namespace Glossworks.Window.Tests;

/// <summary>
/// Runs a window check on the real window. The window is opened once per test process, on a thread of its own
/// (a GL context belongs to one thread), and every check reuses it: the native library's start-up can crash
/// when a window opens the moment the last one closed. <see cref="Start"/> gives each check a fresh
/// headless-style world (temporary data folder, captured log, scripted pointer) attached to that window;
/// everything that steps or draws runs on the window's thread through <see cref="Run"/>; disposing lets go of
/// the world and the GPU resources it uploaded, and leaves the window open for the next check. Each frame steps
/// the world by the runner's frame time, not by the real time since the last one: what a check sees depends on
/// how many frames it ran, however busy the machine is, and its waits are counted in frames.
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

    /// <summary>Frames the game gets to go from the cover to the main scene: far more than it needs.</summary>
    public const int MainSceneFrames = 3000;

    /// <summary>Opens the window the first time, sizes it and builds the scene in a fresh world.</summary>
    public static WindowHarness Start(Action<World> buildScene, int width = 540, int height = 960, string? contentRoot = null) =>
        Thread.Invoke(() =>
        {
            var w = OpenOnce(width, height);
            if (w.Width != width || w.Height != height) w.Resize(width, height);
            // What an earlier check changed on the shared window goes back to how a new window starts.
            w.FeedInput = false;
            w.Resources.EvictAfterFrames = GpuResources.DefaultEvictAfterFrames;
            var runner = new HeadlessRunner(contentRoot, screenWidth: width, screenHeight: height);
            w.FrameSeconds = runner.FrameTime;
            try
            {
                w.Attach(runner.World);
                buildScene(runner.World);
                return new WindowHarness(runner);
            }
            catch
            {
                w.Detach();
                runner.Dispose();
                throw;
            }
        });

    private static GameWindow OpenOnce(int width, int height)
    {
        if (window != null) return window;
        if (!GameWindow.DisplayAvailable) throw new InvalidOperationException(GameWindow.NoDisplayMessage);
        window = GameWindow.Open(new WindowOptions { Width = width, Height = height, Title = "Glossworks window check", Resizable = false });
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Thread.TryInvoke(() =>
        {
            window?.Dispose();
            window = null;
        }, TimeSpan.FromSeconds(5));
        return window;
    }

    /// <summary>Runs code on the window's thread (anything that steps, draws or touches GPU state).</summary>
    public T Run<T>(Func<T> work) => Thread.Invoke(work);

    public void Run(Action work) => Thread.Invoke(() => { work(); return 0; });

    public void Frames(int count) => Run(() =>
    {
        for (int i = 0; i < count; i++) Window.RunFrame();
    });

    /// <summary>
    /// Runs frames until the condition holds (checked before each frame, on the window's thread) or
    /// <paramref name="maxFrames"/> have run; the cap counts frames, so a busy machine only takes longer.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames) => Run(() =>
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Window.RunFrame();
        }
        return condition();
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
        window?.Detach();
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

        /// <summary>Runs the work if the thread answers in time; for the process's exit, which must not hang.</summary>
        public void TryInvoke(Action work, TimeSpan timeout)
        {
            var done = new ManualResetEventSlim();
            queue.Add(() =>
            {
                try
                {
                    work();
                }
                finally
                {
                    done.Set();
                }
            });
            done.Wait(timeout);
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
            // Only a hang guard: a whole play runs as one piece of work, and on a busy machine its frames come slowly.
            if (!done.Task.Wait(TimeSpan.FromMinutes(15))) throw new TimeoutException("the window thread did not answer");
            return done.Task.GetAwaiter().GetResult();
        }
    }
}
