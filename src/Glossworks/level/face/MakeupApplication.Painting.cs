/*
 * Turns the pointer into rays each physics step to load the tool with product, move it, and stamp
 * the splat map where the face region suits the level's product kind. The dip must come first:
 * until a ray has met the liquid, productOnTool stays false and neither stamps nor progress are
 * made. Stamping sets sphereCastSize, which the progress check then uses to book face regions.
 * Once enough are booked, a coroutine sends the tool away and swaps the painted face renderer for
 * skmr.
 */
using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The finger-painting mode: dip the apply tool into the liquid, then paint the face region by region. It runs
/// each physics step while <see cref="mDown"/> is set, which no step of the level does.
/// </summary>
public sealed partial class MakeupApplication
{
    private const float RayLength = 999f;
    private bool paintingEnding;
    /// <summary>
    /// Keeps the missing-map warning to one, as the lookup runs on each step that hits the face.
    /// </summary>
    private bool reportedNoRegionMap;

    protected override void OnPhysicsStep()
    {
        if (mDown) DrawOnRenderTexture();
    }

    public void DrawOnRenderTexture()
    {
        var camera = CurrentLevel?.cam.OrNull() ?? Camera.Main;
        if (camera == null) return;
        var o = GameSettings.InGame.inputOffset * Screen.Height;
        // Both rays are shifted from the pointer by a share of the screen height; the dip ray
        // takes a third of the shift that the face ray takes.
        var pointer = new Vector3(Input.PointerPosition, 0f);
        var dipRay = camera.ScreenPointToRay(pointer + o / 3f);

        if (Physics3D.RayCast(dipRay, out _, RayLength, Layers.GetMask("Liquid")))
        {
            var toolRenderer = toolRb.IsLive() ? toolRb!.GetComponentInChildren<MeshRenderer>() : null;
            // The value is sent before it is raised, so the first dip step shows 0 and the second
            // 0.1; about ten steps over the liquid fill the tool.
            toolRenderer?.Material.SetFloat("_Progress", pickupProgress);
            if (pickupProgress < 1f) pickupProgress += 0.1f;
            productOnTool = true;
        }

        // The container wins over the face, so no stamp is made while the dip ray meets it.
        if (Physics3D.RayCast(dipRay, out var overContainer, RayLength, Layers.GetMask("Container")))
        {
            RotateTool(overContainer, true);
            MoveTool(overContainer.Point, overContainer.Point.Z);
        }
        else if (Physics3D.RayCast(camera.ScreenPointToRay(pointer + o), out var onFace, RayLength, Layers.GetMask("Face")))
        {
            PaintRegion(onFace);
        }

        if (productOnTool) CollectProgressData(o, sphereCastSize);
    }

    private void PaintRegion(RayHit hit)
    {
        int channel = RegionChannel(hit);
        int kind = (int)(CurrentLevel?.makeupApplicationType ?? MakeupApplicationType.Eyes);
        float z = hit.Point.Z;
        if (productOnTool)
        {
            if (channel == kind)
            {
                float brush = channel == 3 ? 0.5f : 0.2f;
                sphereCastSize = brush;
                SplatOnTexture(hit, brush);
            }
            else if (channel == 2 && kind == 3)
            {
                // Face product over a cheek region also paints, with the small 0.2 brush but the
                // wide 0.5 progress cast.
                SplatOnTexture(hit, 0.2f);
                sphereCastSize = 0.5f;
            }
            else z -= 1.25f;
        }
        else z -= 3f;
        MoveTool(hit.Point, z);
        RotateTool(hit, false);
    }

    /// <summary>The product region under a face hit (−1 for none), read from the region map scaled like the hit object's main texture.</summary>
    private int RegionChannel(RayHit hit)
    {
        if (applyPositionMap == null)
        {
            if (!reportedNoRegionMap) Log.Warning($"MakeupApplication on '{SceneObject.Name}': no region map (applyPositionMap); nothing can be painted");
            reportedNoRegionMap = true;
            return -1;
        }
        var material = hit.Collider?.SceneObject.GetComponent<Renderer>()?.SharedMaterial;
        var main = material?.MainTexture;
        var scale = material?.GetTextureScale("_BaseMap") ?? Vector2.One;
        int w = main?.Width ?? applyPositionMap.Width, h = main?.Height ?? applyPositionMap.Height;
        var uv = hit.TextureCoord;
        // The pixel is counted in the main texture's size times its tiling: u 0.25 on a 1024 wide
        // texture tiled twice reads x 512.
        return GetColorChannel(applyPositionMap.GetPixel((int)MathF.Floor(uv.X * w * scale.X), (int)MathF.Floor(uv.Y * h * scale.Y)));
    }

    /// <summary>The tool follows the hit closely across the face and slowly in depth.</summary>
    private void MoveTool(Vector3 hitPoint, float z)
    {
        if (!toolRb.IsLive()) return;
        var p = toolRb!.Position;
        // Each step covers 80% of the remaining way in x and y but 10% in z, so a 3 unit retreat
        // starts with 0.3.
        toolRb.MovePosition(new Vector3(MathUtil.Lerp(p.X, hitPoint.X, 0.8f), MathUtil.Lerp(p.Y, hitPoint.Y, 0.8f), MathUtil.Lerp(p.Z, z, 0.1f)));
    }

    public void RotateTool(RayHit hit, bool onContainer)
    {
        if (!toolRb.IsLive()) return;
        float sideways = (Transform.Position.X - hit.Point.X) * rotationMultiplier;
        // With the default multiplier of 100, the tilt reaches its 22 degree limit 0.22 units from
        // the face's centre line; over the container it leans the other way.
        rotY = Math.Clamp(onContainer ? -sideways : sideways, -22f, 22f);
        rotX = onContainer ? 250f : 145f;
        var current = toolRb!.Rotation;
        // The quaternion's z component is used as the angle itself, as the tool's tilt was tuned with it.
        var target = QuaternionUtil.Euler(rotX, rotY, current.Z);
        toolRb.MoveRotation(Quaternion.Slerp(current, target, 0.1f));
    }

    /// <summary>Stamps the hit's texture coordinate once; red with product on the tool, black without.</summary>
    public void SplatOnTexture(RayHit hit, float brushSize)
    {
        var uv = hit.TextureCoord;
        // Stamps add up on the map, so a resting pointer must not stamp the same coordinate at
        // each step.
        if (texChords.Contains(uv)) return;
        texChords.Add(uv);
        drawColor = productOnTool ? new Color(1, 0, 0, 1) : Color.Black;
        splatMapper.SplatAtCoordinate(uv, drawColor, brushSize);
    }

    /// <summary>Books the region under the brush; when the last one is reached the painting ends a second later, once.</summary>
    public void CollectProgressData(Vector3 o, float size)
    {
        var camera = CurrentLevel?.cam.OrNull() ?? Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(new Vector3(Input.PointerPosition, 0f) + o);
        if (!Physics3D.SphereCast(ray, size, out var hit, RayLength, Layers.GetMask("FaceCollider"))) return;
        origin = hit.Point;
        var region = hit.Collider?.SceneObject.GetComponent<FaceCollider>();
        if (region != null && !faceColliders.Contains(region)) faceColliders.Add(region);
        // Holds when exactly one more region is listed than booked: with six listed, the fifth
        // booking starts the end. The flag is never cleared, so later steps cannot start it again.
        if (!paintingEnding && allFaceColliders.Count == faceColliders.Count + 1)
        {
            paintingEnding = true;
            StartRoutine(EndPainting());
        }
    }

    private IEnumerator EndPainting()
    {
        yield return Wait.Seconds(1f);
        applyProgress = 1f;
        // Runs beside the fade below, which takes 0.3 seconds to the glide's one, so the tool's
        // renderer is switched off while it still moves.
        if (toolRb.IsLive()) StartRoutine(GlideTool(toolRb!.Position, toolRb.Position + new Vector3(0f, -10f, -10f), 1f));
        var m = faceRenderer.IsLive() ? faceRenderer!.Material : null;
        for (float t = 0f; t < 0.3f; t += Time.DeltaTime)
        {
            m?.SetFloat("_Progress", t / 0.3f);
            yield return null;
        }
        // The loop stops without writing the full value, so it is set here before the renderers
        // are swapped.
        m?.SetFloat("_Progress", 1f);
        if (toolMr.IsLive()) toolMr!.Enabled = false;
        if (skmr.IsLive()) skmr!.SceneObject.SetActive(true);
        if (faceRenderer.IsLive()) faceRenderer!.SceneObject.SetActive(false);
    }

    private IEnumerator GlideTool(Vector3 from, Vector3 to, float duration)
    {
        for (float t = 0f; t < duration; t += Time.DeltaTime)
        {
            // Checked again each frame, as the tool may be destroyed between yields.
            if (!toolRb.IsLive()) yield break;
            toolRb!.MovePosition(Vector3.Lerp(from, to, t / duration));
            yield return null;
        }
        if (toolRb.IsLive()) toolRb!.MovePosition(to);
    }
}
