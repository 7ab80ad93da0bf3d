using Glossworks.Engine;

namespace Glossworks;

// Content names this component by its lower-case name.
#pragma warning disable CS8981
/// <summary>Paints a red splat through its splat mapper where a press lands on the layer "LipMask".</summary>
public sealed class test : Component
#pragma warning restore CS8981
{
    public const float RayLength = 999f;

    public SplatMapper splatMapper = new();
    [NonSerialized] public MeshRenderer? mr;
    private bool made;

    protected override void OnEnable()
    {
        if (made) return;
        made = true;
        mr = GetComponent<MeshRenderer>();
        splatMapper.Init(mr?.Material);
    }

    protected override void OnFrame()
    {
        if (!Input.PointerDown) return;
        // The game manager's camera when the scene runs one; the demo never makes a manager of its own.
        var manager = SingletonSearch.FindInScenes<GameManager>(GameManager.classnameWithoutNamespace, out _);
        var cam = manager?.cam ?? Camera.Main;
        if (cam.IsLive())
        {
            var ray = cam!.ScreenPointToRay(Input.PointerPosition);
            if (Physics3D.RayCast(ray, out var hit, RayLength, Layers.GetMask("LipMask")))
            {
                Log.Error("hit");
                splatMapper.SplatAtCoordinate(hit.TextureCoord, Color.Red, 1f);
            }
        }
        if (mr != null) mr.Material.MainTexture = splatMapper.splatMap;
    }

    protected override void OnDestroy() => splatMapper.Dispose();
}
