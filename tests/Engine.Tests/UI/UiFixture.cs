using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.UI;

/// <summary>A headless world with one overlay canvas and helpers to hang UI nodes under it.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Runner = new HeadlessRunner(screenWidth: width, screenHeight: height);
        var obj = new SceneObject("Canvas");
        Canvas = obj.AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(1080, 1920);
        Canvas.MatchWidthOrHeight = 0.5f;
    }

    public HeadlessRunner Runner { get; }

    public Canvas Canvas { get; }

    public EventSystem Events => Runner.World.GetSystem<EventSystem>();

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>A node under the parent: anchors, pivot, anchored position and size delta in canvas units.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        var rt = RectTransform.Of(obj);
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred node of a fixed size.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 position, Vector2 size) =>
        Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    public static T With<T>(RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();

    /// <summary>A solid white texture's sprite of that pixel size.</summary>
    public static Sprite SolidSprite(int w, int h, Vector4 border = default)
    {
        var tex = new Texture2D(w, h);
        tex.Fill(Color.White);
        return new Sprite(tex, new Rect(0, 0, w, h), new Vector2(0.5f)) { Border = border };
    }

    /// <summary>The screen point at the centre of a node.</summary>
    public static Vector2 CentreOf(RectTransform rt) => rt.GetScreenBounds().Center;

    public void Step(int frames = 1) => Runner.Frames(frames);

    public void Tap(Vector2 screen)
    {
        Runner.Pointer.Tap(screen);
        Runner.Step();
    }

    public void Dispose() => Runner.Dispose();
}
