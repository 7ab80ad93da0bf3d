using System.Numerics;
using Glossworks.Engine;
using static Glossworks.LiquidProperties;

namespace Glossworks;

public partial class IngredientBowl
{
    /// <summary>The stream's one material for the whole pour, a copy of the catalogue's content material.</summary>
    private Material? pourMaterial;

    /// <summary>The stream's material, made at the first call; the stream wears it from the pour's first frame.</summary>
    public Material? PourMaterial
    {
        get
        {
            if (pourMaterial != null) return pourMaterial;
            var source = ColorStyles.Instance?.ingredientContentMaterial;
            if (source == null) return null;
            pourMaterial = source.Copy();
            // Every property the tint writes is there from the start: the pour's frames then add none.
            pourMaterial.SetColor(BaseColor, pourMaterial.GetColor(BaseColor));
            pourMaterial.SetFloat(BaseGlossiness, pourMaterial.GetFloat(BaseGlossiness));
            pourMaterial.SetFloat(BaseMetallic, pourMaterial.GetFloat(BaseMetallic));
            pourMaterial.SetFloat(UseGlitterBase, pourMaterial.GetFloat(UseGlitterBase));
            pourMaterial.SetColor(SparkleColor, pourMaterial.GetColor(SparkleColor));
            return pourMaterial;
        }
    }

    private bool wearsPourMaterial;

    public void PrepFillContainer() => anim?.Play("PrepFillContainer");

    /// <summary>
    /// One frame of the pour drag: the stream in the mixture's colours, both animations at <paramref name="f"/>.
    /// Until something pours the bowl keeps its resting pose and its content: a drag that has not reached the
    /// container shows no stream, and a release then leaves nothing tipped over an empty container.
    /// </summary>
    public void SetFillContainerProgress(float f)
    {
        if (f <= 0f)
        {
            anim?.Play("PrepFillContainer", 0, 1f);
            return;
        }
        TintPour();
        ShowStream();
        anim?.Play("FillContainer", 0, f);
        pourAnim?.Play("Pour", 0, f);
    }

    /// <summary>
    /// The container is full: the bowl leaves it and glides to the right, then is put away: tipped with the
    /// pestle in it, it has no place in the celebration and the results behind them.
    /// </summary>
    public void FinishFillOver()
    {
        anim?.Play("FillContainerFinish");
        var home = level;
        if (home != null) Transform.SetParent(home.Transform, keepWorldPose: true);
        var from = Transform.Position;
        var to = from + Transform.Right * 5f;
        RoutineHelper.StopRoutine(slideAway);
        slideAway = RoutineHelper.Lerp<Vector3>(from, to, 1f, Vector3.Lerp, p =>
        {
            if (this.IsLive()) Transform.Position = p;
        }, () =>
        {
            if (this.IsLive()) SceneObject.SetActive(false);
        });
    }

    /// <summary>Pours everything in one go: the stream starts after a second and the surface sinks out of sight.</summary>
    public void FillContainer()
    {
        TintPour();
        Enabled = false;
        anim?.Play("FillContainer");
        ShowStream();
        RoutineHelper.StopRoutine(pourStart);
        pourStart = RoutineHelper.DelayedCall(1f, () => pourAnim?.Play("Pour"));
        if (!liquidMr.IsLive()) return;
        var surface = liquidMr!.Transform;
        surface.SceneObject.SetActive(true);
        var from = surface.LocalPosition;
        RoutineHelper.StopRoutine(pourLower);
        pourLower = RoutineHelper.Lerp<Vector3>(from, new Vector3(from.X, 0, from.Z), 0.5f, Vector3.Lerp,
            p => { if (surface.IsLive()) surface.LocalPosition = p; },
            () => { if (surface.IsLive()) surface.SceneObject.SetActive(false); });
    }

    private void TintPour()
    {
        if (!pourRenderer.IsLive() || !liquidMr.IsLive()) return;
        if (PourMaterial == null) return;
        if (!wearsPourMaterial)
        {
            pourRenderer!.Material = pourMaterial!;
            wearsPourMaterial = true;
        }
        var liquid = liquidMr!.Material;
        pourMaterial!.SetColor(BaseColor, liquid.GetColor(ResultColor));
        pourMaterial.SetFloat(BaseGlossiness, liquid.GetFloat(ResultGlossiness));
        pourMaterial.SetFloat(BaseMetallic, liquid.GetFloat(ResultMetallic));
        pourMaterial.SetFloat(UseGlitterBase, liquid.GetFloat(UseGlitterResult));
        pourMaterial.SetColor(SparkleColor, liquid.GetColor(SparkleColor));
    }

    private void ShowStream()
    {
        if (pourAnim.IsLive() && pourAnim!.Transform.ChildCount > 0) pourAnim.Transform.GetChild(0).SceneObject.SetActive(true);
        if (liquidMr.IsLive() && liquidMr!.SceneObject.ActiveSelf) liquidMr.SceneObject.SetActive(false);
    }
}
