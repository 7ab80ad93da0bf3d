using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.StableFluids;

/// <summary>
/// A two-dimensional fluid (semi-Lagrangian advection, implicit viscosity and pressure projection, both by
/// Jacobi iterations) whose velocity carries a dye texture shown as "_MainTex" on this object's renderer. A
/// pointer in texture coordinates pushes it and paints it while the input lasts two frames or more.
/// </summary>
public sealed class Fluid : Component
{
    public enum Kernels { Advect = 0, Force = 1, PSetup = 2, PFinish = 3, Jacobi1 = 4, Jacobi2 = 5 }

    public const int MinResolution = 8;
    public const int DyeSize = 512;
    public const string MainTex = "_MainTex";

    // Far outside the texture: the dye pass injects nothing there.
    private const float NoInjection = 10000000f;

    public int _resolution = 512;
    public int _jacobiCount = 20;
    public float _viscosity = 0.000001f;
    public float _force = 300f;
    public float _fadeMultiplier = 0.95f;
    public float _exponent = 200f;
    public Texture2D? _initial;
    public Texture2D? clearTex;
    public Material? clearMaterial;
    public SceneObject? stirObject;

    public bool isInputting;
    public Vector2 input;
    public bool wasInputtingLast;
    public Vector2 lastMousePosition;
    public Color paintColor = Color.Red;

    private Vector2 _previousInput;
    private RenderTexture? _colorRT1, _colorRT2;
    private readonly FluidBindings bindings = new();
    private readonly FluidDyeBindings dyeBindings = new();
    private static Fluid? instance;

    /// <summary>The velocity (V1 current, V2 and V3 scratch) and pressure (P1, P2) buffers of one fluid.</summary>
    public sealed class VFB
    {
        public VFB(RenderTexture v1, RenderTexture v2, RenderTexture v3, RenderTexture p1, RenderTexture p2) =>
            (V1, V2, V3, P1, P2) = (v1, v2, v3, p1, p2);

        public RenderTexture V1 { get; }
        public RenderTexture V2 { get; }
        public RenderTexture V3 { get; }
        public RenderTexture P1 { get; }
        public RenderTexture P2 { get; }

        internal IEnumerable<RenderTexture> All => [V1, V2, V3, P1, P2];
    }

    /// <summary>The last fluid created; null after <see cref="ResetInstance"/> or once it is destroyed.</summary>
    public static Fluid? Instance => instance.OrNull();

    public static void ResetInstance() => instance = null;

    /// <summary>Where the passes run; the CPU kernels unless a test puts a recorder in between.</summary>
    public IFluidDispatcher Dispatcher { get; set; } = CpuFluidDispatcher.Shared;

    /// <summary>This fluid's own buffers (each fluid gives back only its own when destroyed).</summary>
    public VFB? Buffers { get; private set; }

    /// <summary>Every texture this fluid owns: its buffers and both dye textures.</summary>
    internal IEnumerable<RenderTexture> OwnTextures =>
        Buffers == null || _colorRT1 == null || _colorRT2 == null ? [] : [.. Buffers.All, _colorRT1, _colorRT2];

    /// <summary>The dye as it shows now.</summary>
    public RenderTexture? ColorTexture => _colorRT1;

    /// <summary>
    /// True while velocity and dye are known to be zero (cleared to zero and not pushed since): the frame step
    /// then runs no pass, as nothing can change.
    /// </summary>
    public bool IsAtRest { get; private set; }

    public int ThreadCountX => (_resolution + 7) / 8;
    public int ThreadCountY => (_resolution + 7) / 8;
    public int ResolutionX => ThreadCountX * 8;
    public int ResolutionY => ThreadCountY * 8;

    protected override void OnCreate()
    {
        instance = this;
        if (_resolution < MinResolution)
        {
            Log.Warning($"Fluid on '{SceneObject.Name}': _resolution {_resolution} is below {MinResolution}; {MinResolution} is used");
            _resolution = MinResolution;
        }
        Buffers = new VFB(AllocateBuffer(4, 0, 0, "V1"), AllocateBuffer(4, 0, 0, "V2"), AllocateBuffer(4, 0, 0, "V3"),
            AllocateBuffer(1, 0, 0, "P1"), AllocateBuffer(1, 0, 0, "P2"));
        _colorRT1 = AllocateBuffer(4, DyeSize, DyeSize, "FluidColor1");
        _colorRT2 = AllocateBuffer(4, DyeSize, DyeSize, "FluidColor2");
        if (_initial.IsLive()) Graphics.Blit(_initial!, _colorRT1);
        IsAtRest = IsZero(_colorRT1);
        ShowDye();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (Buffers != null)
            foreach (var t in Buffers.All) Free(t);
        Buffers = null;
        Free(_colorRT1);
        Free(_colorRT2);
        _colorRT1 = _colorRT2 = null;
    }

    /// <summary>
    /// A float buffer; width and height 0 mean the grid's. Four channels whatever <paramref name="componentCount"/>
    /// says, as every kernel reads and writes whole texels.
    /// </summary>
    public RenderTexture AllocateBuffer(int componentCount, int width, int height, string name = "FluidBuffer")
    {
        _ = componentCount;
        // The last level's fluid gave its buffers back: a new level's would be megabytes in one frame.
        var t = RenderTextureShelf.Take(width == 0 ? ResolutionX : width, height == 0 ? ResolutionY : height, 0, TextureFormat.RgbaFloat, name);
        t.Wrap = WrapMode.Clamp;
        t.Filter = FilterMode.Bilinear;
        return t;
    }

    public void MouseDown(Vector2 uv) => Input(uv);

    public void MouseHold(Vector2 uv) => Input(uv);

    private void Input(Vector2 uv)
    {
        // One NaN pushed into the field would spread through every cell for good.
        if (!float.IsFinite(uv.X) || !float.IsFinite(uv.Y)) return;
        input = uv;
        isInputting = true;
    }

    public void MouseUp() => isInputting = false;

    public void SetColor(Color c) => paintColor = c;

    public SceneObject? GetStirObject() => stirObject;

    /// <summary>Every buffer and both dye textures are drawn from <see cref="clearTex"/> through <see cref="clearMaterial"/>.</summary>
    public void ResetBuffers()
    {
        if (Buffers == null || _colorRT1 == null || _colorRT2 == null) return;
        // A plain zero clear (the bowl's, at every group) needs no blit: seven of them are half a million texels.
        bool plainZero = !clearMaterial.IsLive() && (!clearTex.IsLive() || IsZero(clearTex!));
        bool zero = true;
        // Each buffer by name, in the order of All, which makes its list anew: the bowl clears at every group.
        zero &= Clear(Buffers.V1, plainZero);
        zero &= Clear(Buffers.V2, plainZero);
        zero &= Clear(Buffers.V3, plainZero);
        zero &= Clear(Buffers.P1, plainZero);
        zero &= Clear(Buffers.P2, plainZero);
        zero &= Clear(_colorRT1, plainZero);
        zero &= Clear(_colorRT2, plainZero);
        IsAtRest = zero;
        ShowDye();
    }

    /// <summary>A copy of the dye that the caller owns, then every buffer cleared.</summary>
    public RenderTexture? GetCurrentRTAndReset()
    {
        if (_colorRT1 == null) return null;
        var copy = RenderTexture.CreateLike(_colorRT1, "FluidColorCopy");
        Dispatcher.Copy(_colorRT1, copy);
        ResetBuffers();
        return copy;
    }

    public void Test() => GetCurrentRTAndReset();

    protected override void OnFrame() => Step(Time.UnscaledDeltaTime, Time.UnscaledTimeSinceStart);

    /// <summary>One frame of the simulation with that frame time; a frame without time changes nothing.</summary>
    public void Step(float dt, float time)
    {
        // With no time the diffusion's alpha is infinite and the fields would turn to NaN for good.
        if (!(dt > 0f) || Buffers == null || _colorRT1 == null || _colorRT2 == null) return;
        bool active = isInputting && wasInputtingLast;
        lastMousePosition = input;
        if (active) IsAtRest = false;
        if (!IsAtRest) Simulate(dt, time, active);
        _previousInput = input;
        wasInputtingLast = isInputting;
    }

    private void Simulate(float dt, float time, bool active)
    {
        var vfb = Buffers!;
        var b = bindings;
        int gx = ThreadCountX, gy = ThreadCountY;
        float dx = 1f / ResolutionX;
        b.Time = time;
        b.DeltaTime = dt;

        var rng = RandomSource.Shared;
        b.ForceOrigin = new Vector4(input.X, input.Y, 0f, 0f);
        b.ForceExponent = rng.Range(_exponent - 60f, _exponent + 60f);
        b.ForceVector = active ? (input - _previousInput) * _force + rng.InsideUnitCircle() * (_force * 0.005f) : Vector2.Zero;
        Dispatcher.StepVelocity(vfb, b, dx * dx / (dt * _viscosity), dx, _jacobiCount, gx, gy);

        float k = active ? 0f : NoInjection;
        var d = dyeBindings;
        d.ForceOrigin = new Vector4(input.X + k, input.Y + k, 0f, 0f);
        d.ForceExponent = _exponent;
        d.VelocityField = vfb.V1;
        d.FadePower = _fadeMultiplier;
        d.PaintColor = paintColor;
        d.DeltaTime = dt;
        Dispatcher.DrawDye(_colorRT1!, _colorRT2!, d);
        (_colorRT1, _colorRT2) = (_colorRT2, _colorRT1);
        ShowDye();
    }

    private void ShowDye()
    {
        var r = GetComponent<Renderer>();
        if (r.IsLive()) r!.Material.SetTexture(MainTex, _colorRT1);
    }

    /// <summary>Draws the clear texture into one buffer; true when every texel came out zero.</summary>
    private bool Clear(RenderTexture target, bool plainZero)
    {
        if (plainZero || !clearTex.IsLive())
        {
            Array.Clear(target.FloatPixels!);
            target.Apply();
            return true;
        }
        Graphics.Blit(clearTex!, target, clearMaterial);
        return IsZero(target);
    }

    private static bool IsZero(Texture2D t)
    {
        if (t.Format == TextureFormat.RgbaFloat)
        {
            foreach (var c in t.FloatPixels!)
                if (c.R != 0f || c.G != 0f || c.B != 0f || c.A != 0f) return false;
            return true;
        }
        foreach (var c in t.RawPixels32)
            if (c.R != 0 || c.G != 0 || c.B != 0 || c.A != 0) return false;
        return true;
    }

    // The renderer showing the dye goes with this fluid, so nobody sees the next owner's pixels.
    private static void Free(RenderTexture? t) => RenderTextureShelf.Give(t);
}
