using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Glossworks.Engine.Raylib;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = Application.GameName;
    public bool Resizable { get; init; } = true;

    /// <summary>Four samples per pixel: smoother edges, four times the pixel work.</summary>
    public bool Antialiasing { get; init; }

    /// <summary>Opens the window without showing it (window checks).</summary>
    public bool Hidden { get; init; }
}

/// <summary>Raised when there is no display to open a window on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}

/// <summary>
/// The desktop window: it steps its world once per frame at the world's target frame rate, draws every
/// enabled camera in depth order and then the window passes (<see cref="WindowPainters"/>), and hands mouse,
/// keys, typed text, scroll and window size to the engine. One window exists per process.
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>Exit code of <see cref="Run"/> when no display is available.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>The longest frame the world is stepped by: a stalled window does not fast-forward the game.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private static GameWindow? open;

    private readonly GpuResources resources = new();
    private readonly ShaderLibrary shaders;
    private readonly SceneRenderer renderer;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly X11ButtonWatch? buttons = X11ButtonWatch.TryOpen();
    private World? world;
    private double lastFrameTime;
    private int appliedFrameRate = int.MinValue;
    private bool frameBegun;
    private bool disposed;

    private GameWindow(WindowOptions options)
    {
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new NoDisplayException(NoDisplayMessage);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib_cs.Raylib.SetWindowMinSize(180, 320);
        shaders = new ShaderLibrary(() => world?.Content.Root ?? ContentLibrary.FindDefaultRoot());
        renderer = new SceneRenderer(resources, shaders, () => (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()));
        Graphics.SetBackend(renderer);
    }

    public static string NoDisplayMessage =>
        "No display to open the game window on. On a machine without a screen, run under a virtual display: " +
        "xvfb-run -a dotnet run --project src/Glossworks";

    /// <summary>True when a window can be opened (on Linux: an X11 or Wayland display is named).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The window, if one is open.</summary>
    public static GameWindow? Current => open is { disposed: false } ? open : null;

    /// <summary>Opens the window; throws <see cref="NoDisplayException"/> without a display.</summary>
    public static GameWindow Open(WindowOptions? options = null)
    {
        if (Current != null) throw new InvalidOperationException("the game window is already open");
        if (!DisplayAvailable) throw new NoDisplayException(NoDisplayMessage);
        open = new GameWindow(options ?? new WindowOptions());
        return open;
    }

    /// <summary>
    /// Opens the window on a world, runs <paramref name="start"/> once, then runs frames until the window is
    /// closed or the game quits. Returns the process exit code.
    /// </summary>
    public static int Run(World world, WindowOptions? options = null, Action<World>? start = null)
    {
        GameWindow window;
        try
        {
            window = Open(options);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return NoDisplayExitCode;
        }
        using (window)
        {
            RaylibAudio.Start();
            try
            {
                window.Attach(world);
                window.CompileShaders();
                PhysicsWorld3D.PrepareLibraryCode();
                start?.Invoke(world);
                while (!window.ShouldClose) window.RunFrame();
            }
            finally
            {
                RaylibAudio.Shutdown();
            }
        }
        return 0;
    }

    public World? World => world;

    /// <summary>When false the window leaves the world's input alone (scripted tests feed it themselves).</summary>
    public bool FeedInput { get; set; } = true;

    /// <summary>
    /// When set, each frame steps the world by this many seconds rather than by the real time since the last
    /// one: a check whose play must not depend on how busy the machine is.
    /// </summary>
    public float? FrameSeconds { get; set; }

    /// <summary>What is on the GPU now.</summary>
    public GpuResources Resources => resources;

    /// <summary>Draw calls of the last frame.</summary>
    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Milliseconds of the last frame spent stepping the world (drawing included) and showing the frame.</summary>
    public (double step, double draw, double present) LastFrameMilliseconds { get; private set; }

    /// <summary>The first-use work done since the window opened (a benchmark subtracts two readings).</summary>
    public GpuFirstUses FirstUses => new(shaders.ProgramsCompiled, renderer.NewProgramStates, resources.MeshUploads, resources.TextureUploads, resources.TextureBytesUploaded);

    /// <summary>Where the last frame's time went, part by part.</summary>
    public WindowFrameBreakdown LastFrame { get; private set; }

    public bool ShouldClose => disposed || Raylib_cs.Raylib.WindowShouldClose() || (world?.App.QuitRequested ?? false);

    /// <summary>The window's top-left corner on the desktop, in desktop pixels.</summary>
    public Vector2 DesktopPosition => Raylib_cs.Raylib.GetWindowPosition();

    public int Width => Raylib_cs.Raylib.GetRenderWidth();
    public int Height => Raylib_cs.Raylib.GetRenderHeight();

    /// <summary>Makes this world the one the window steps and draws. GPU uploads of a previous world are freed.</summary>
    public void Attach(World newWorld)
    {
        if (world != null && world != newWorld)
        {
            world.Render = null;
            resources.Clear();
        }
        world = newWorld;
        shaders.FollowContentRoot();
        world.Render = DrawFrame;
        world.Screen.Resize(Width, Height);
        lastFrameTime = clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Compiles every shader of the world's content now, behind the game's start, rather than each at the first
    /// frame that shows one of its materials (on a software renderer a compile stalls that frame). Returns the
    /// programs compiled.
    /// </summary>
    public int CompileShaders() => shaders.CompileAll();

    /// <summary>Lets go of the world (it keeps running headless if stepped).</summary>
    public void Detach()
    {
        if (world == null) return;
        world.Render = null;
        world = null;
        resources.Clear();
    }

    /// <summary>Runs one frame: input, the world's step (which draws), then shows it.</summary>
    public void RunFrame() => RunFrame(null);

    /// <summary>Runs one frame and returns the picture of it, taken after drawing and before it is shown.</summary>
    public Texture2D CaptureFrame()
    {
        Texture2D? shot = null;
        RunFrame(() => shot = renderer.CaptureScreen(Width, Height));
        return shot ?? renderer.CaptureScreen(Width, Height);
    }

    /// <summary>Sets the window's size and waits (briefly) until the window reports it.</summary>
    public void Resize(int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 50 && (Width != width || Height != height); i++)
        {
            Raylib_cs.Raylib.PollInputEvents();
            Thread.Sleep(10);
        }
        world?.Screen.Resize(Width, Height);
    }

    private void RunFrame(Action? beforePresent)
    {
        if (disposed) return;
        var w = world;
        double now = clock.Elapsed.TotalSeconds;
        float dt = FrameSeconds ?? (float)Math.Clamp(now - lastFrameTime, 0, MaxFrameSeconds);
        lastFrameTime = now;
        frameBegun = false;
        if (w != null)
        {
            if (w.App.TargetFrameRate != appliedFrameRate)
            {
                appliedFrameRate = w.App.TargetFrameRate;
                Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, appliedFrameRate));
            }
            if (w.Screen.Width != Width || w.Screen.Height != Height) w.Screen.Resize(Width, Height);
            if (FeedInput) WindowInput.Feed(w.Input, Height, PixelScale, buttons);
            w.Step(dt);
        }
        if (!frameBegun) DrawFrame(); // no world, or it did not draw: still clear and show
        double stepped = clock.Elapsed.TotalSeconds;
        try
        {
            beforePresent?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "capturing the frame");
        }
        Raylib_cs.Raylib.EndDrawing();
        double presentMs = (clock.Elapsed.TotalSeconds - stepped) * 1000;
        LastFrameMilliseconds = ((stepped - now) * 1000, drawMilliseconds, presentMs);
        double prepareMs = renderer.PrepareTicks * 1000.0 / Stopwatch.Frequency;
        LastFrame = new WindowFrameBreakdown(
            Math.Max(0, (stepped - now) * 1000 - drawMilliseconds),
            prepareMs,
            Math.Max(0, drawMilliseconds - prepareMs - uiMilliseconds),
            renderer.DrawCalls,
            renderer.Triangles,
            uiMilliseconds,
            presentMs);
    }

    private double drawMilliseconds;
    private double uiMilliseconds;

    private Vector2 PixelScale
    {
        get
        {
            float sw = Raylib_cs.Raylib.GetScreenWidth(), sh = Raylib_cs.Raylib.GetScreenHeight();
            return new Vector2(sw > 0 ? Width / sw : 1f, sh > 0 ? Height / sh : 1f);
        }
    }

    /// <summary>The world's drawing step: cameras in depth order, then the window passes.</summary>
    private void DrawFrame()
    {
        if (frameBegun) return;
        frameBegun = true;
        resources.BeginFrame();
        renderer.ResetCounters();
        uiMilliseconds = 0;
        Raylib_cs.Raylib.BeginDrawing();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        var w = world;
        double start = clock.Elapsed.TotalSeconds;
        if (w != null)
        {
            var cameras = w.GetSystem<RenderRegistry>().CamerasInDrawOrder();
            for (int i = 0; i < cameras.Count; i++) renderer.RenderCamera(cameras[i]);
            double painting = clock.Elapsed.TotalSeconds;
            WindowPainters.PaintAll(w, resources);
            // The toolkit batches the UI's quads: its flush belongs to the UI pass.
            Rlgl.DrawRenderBatchActive();
            uiMilliseconds = (clock.Elapsed.TotalSeconds - painting) * 1000;
        }
        Rlgl.DrawRenderBatchActive();
        drawMilliseconds = (clock.Elapsed.TotalSeconds - start) * 1000;
        LastFrameDrawCalls = renderer.DrawCalls;
    }

    /// <summary>Blits run on the GPU since the window opened (colour filters with a shader of their own).</summary>
    public int GpuBlits => renderer.GpuBlits;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (world != null) world.Render = null;
        world = null;
        UiPainter.Release();
        renderer.DisposeBlitQuad();
        shaders.Dispose();
        resources.Dispose();
        Graphics.SetBackend(null);
        buttons?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        if (open == this) open = null;
    }
}
