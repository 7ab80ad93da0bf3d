using System.Collections;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The strip of progress dots on the in-game panel: a dot per ingredient group, then the product and the body
/// part, over a bar that fills as they complete. Groups the player chooses later show a plus mark.
/// </summary>
public class UI_ProgressDots : Component
{
    public const float FillSeconds = 1f;

    public UI_ProgressDotElement? elementTemplate;
    public Image? progressbarFill;
    [NonSerialized] public List<UI_ProgressDotElement> dots = new();
    [NonSerialized] public bool isInitialized;

    // The bar's fill toward the last completed dot, stepped at every end of frame by one routine kept on the
    // game's routine host (where a lerp and its closures were made at every group's end); as that lerp did, it
    // goes on while the strip is hidden.
    private FrameLerp fill;
    private float fillFrom, fillTo;
    private Routine? fillSteps;

    private static Level? CurrentLevel => GameManager.Instance.IsLive() ? GameManager.Instance.gameController?.currentLevel.OrNull() : null;

    protected override void OnEnable()
    {
        isInitialized = false;
        if (progressbarFill != null) progressbarFill.FillAmount = 0f;
        elementTemplate?.SceneObject.SetActive(false);
        foreach (var d in dots)
            if (d.IsLive()) d.SceneObject.SetActive(false);
        StartFillSteps();
    }

    protected override void OnDestroy() => fillSteps?.Stop();

    private void StartFillSteps()
    {
        if (fillSteps == null || !fillSteps.IsRunning) fillSteps = RoutineHelper.Instance.StartRoutine(StepFill());
    }

    private IEnumerator StepFill()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!fill.Step(out float r, out _) || progressbarFill == null) continue;
            progressbarFill.FillAmount = fillFrom + (fillTo - fillFrom) * MathUtil.Clamp01(r);
        }
    }

    public void Setup(List<Level.IngredientGroupDataFull> groups)
    {
        if (isInitialized) return;
        isInitialized = true;
        if (progressbarFill != null) progressbarFill.FillAmount = 0f;
        if (elementTemplate == null)
        {
            Log.Error($"{SceneObject.Name}: the progress strip has no dot template; no dots show");
            return;
        }
        elementTemplate.SceneObject.SetActive(false);
        dots.RemoveAll(d => !d.IsLive());
        while (dots.Count < groups.Count) dots.Add(NewDot());
        // A shorter level gives up its surplus dots from the front.
        while (dots.Count > groups.Count)
        {
            EngineObject.DestroyNow(dots[0].SceneObject);
            dots.RemoveAt(0);
        }
        var level = CurrentLevel;
        for (int d = 0; d < groups.Count; d++)
        {
            if (ChosenByPlayer(level, d)) dots[d].Setup(ColorStyles.Instance?.ingredientIconPlus, true, false);
            else dots[d].Setup(FirstIcon(groups[d].ingredients), false, false);
        }
        var request = level?.clientRequestInfo;
        var product = NewDot();
        dots.Add(product);
        product.Setup(request?.makeUpIcon, false, false);
        var bodyPart = NewDot();
        dots.Add(bodyPart);
        bodyPart.Setup(request?.bodyPartIcon, false, false);
    }

    public void OnCompletedIngredientGroup(int idx)
    {
        int n = dots.Count;
        if (idx < 0 || idx >= n)
        {
            Log.Warning($"{SceneObject.Name}: dot {idx} completed on a strip of {n}; ignored");
            return;
        }
        SetDot(idx, true, true);
        fill.Stop();
        if (progressbarFill == null) return;
        fillFrom = progressbarFill.FillAmount;
        fillTo = (idx + 1) / (float)n;
        // The fill's first step is taken at once, the next at this frame's end.
        progressbarFill.FillAmount = fillFrom;
        fill.Start(FillSeconds);
        StartFillSteps();
    }

    public void RefreshIcons()
    {
        var level = CurrentLevel;
        if (!isInitialized)
        {
            if (level == null) return;
            Setup(level.ingredientDataFull);
        }
        int groups = dots.Count - 2;
        for (int d = 0; d < groups; d++)
        {
            bool chosen = ChosenByPlayer(level, d);
            if (chosen) dots[d].Setup(ColorStyles.Instance?.ingredientIconPlus, true, false);
            else
            {
                var first = level?.FirstSetupOfGroup(d);
                dots[d].Setup(first != null ? IngredientIcons.For(first.ingredientType) : null, false, false);
            }
            bool complete = chosen || (level != null && d < level.currentIngredientSetupGroupIdx);
            dots[d].SetGreyScale(!complete, false);
        }
        if (dots.Count >= 2)
        {
            var request = level?.clientRequestInfo;
            dots[^2].Setup(request?.makeUpIcon, false, false);
            dots[^1].Setup(request?.bodyPartIcon, false, false);
        }
    }

    public void RemoveDot(int index)
    {
        if (index < 0 || index >= dots.Count)
        {
            Log.Warning($"{SceneObject.Name}: no dot {index} to remove on a strip of {dots.Count}");
            return;
        }
        var dot = dots[index];
        dots.RemoveAt(index);
        if (dot.IsLive()) EngineObject.DestroyNow(dot.SceneObject);
    }

    public void SetDot(int i, bool complete, bool playAnim)
    {
        if (i < 0 || i >= dots.Count)
        {
            Log.Warning($"{SceneObject.Name}: no dot {i} on a strip of {dots.Count}; ignored");
            return;
        }
        dots[i].SetGreyScale(!complete, playAnim);
    }

    private UI_ProgressDotElement NewDot() => EngineObject.Instantiate(elementTemplate!, elementTemplate!.Transform.Parent);

    private static Sprite? FirstIcon(List<string> names) => names.Count > 0 ? IngredientIcons.For(names[0]) : null;

    /// <summary>A group after the current one that the player picks: every such group of a bonus level.</summary>
    public static bool ChosenByPlayer(Level? level, int group)
    {
        if (level == null || group <= level.currentIngredientSetupGroupIdx) return false;
        if (level.isBonusLevel) return true;
        return level.FirstSetupOfGroup(group)?.playerSelectsIngredient == true;
    }
}
