using System.Globalization;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tools.RenderBench;

/// <summary>Turns its object every frame, so every transform changes as in a busy level.</summary>
public sealed class Spinner : Component
{
    public float Speed { get; set; }

    protected override void OnFrame() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
}
