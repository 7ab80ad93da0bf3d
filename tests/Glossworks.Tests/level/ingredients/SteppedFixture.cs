using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.level;

namespace Glossworks.Tests.level.ingredients;

/// <summary>
/// The table fixture seen from the front (the camera looks along +z), so the pointer meets an ingredient's
/// vertical drag plane; one stepped ingredient with a dropper over the bowl, its events written down in order.
/// </summary>
internal sealed class SteppedFixture : IDisposable
{
    public readonly TableFixture Table;
    public readonly Ingredient Ingredient;
    public readonly IngredientMaterialDropper Dropper;
    public readonly List<string> Events = new();

    public SteppedFixture(AnimationStepsType type, Action<Ingredient>? author = null, bool withDropper = true)
    {
        Table = new TableFixture();
        Table.Camera.Transform.Position = new Vector3(0, 4, -30);
        Table.Camera.Transform.Rotation = Quaternion.Identity;
        Ingredient = Table.Spawn("Stepped", BowlAction.AnimationSteps, 0, 0, i =>
        {
            i.animationStepsType = type;
            if (withDropper) i.SceneObject.AddComponent<IngredientMaterialDropper>();
            author?.Invoke(i);
        });
        Dropper = Ingredient.GetComponent<IngredientMaterialDropper>()!;
        var i = Ingredient;
        i.OnStartedAnimSteps += (_, n) => Events.Add($"steps {n}");
        i.OnStartedAnimStep += (_, n) => Events.Add($"start {n}");
        i.OnFinishedAnimStep += (_, n) => Events.Add($"finish {n}");
        i.OnFinishedAnimStepsPreDelay += _ => Events.Add("pre-delay");
        i.OnFinishedAnimSteps += _ => Events.Add("done");
    }

    public Glossworks.Engine.Testing.HeadlessRunner Run => Table.Run;

    /// <summary>Where the pointer is on the screen for a world point.</summary>
    public Vector2 At(Vector3 world) => Table.ScreenAt(world);

    public void Tap()
    {
        Run.Pointer.Press(At(Ingredient.Transform.Position));
        Run.Step();
        Run.Pointer.Release();
        Run.Step();
    }

    /// <summary>A tap on the ingredient on the table: the level starts its steps as in play.</summary>
    public void StartByTap()
    {
        Tap();
        Assert.True(Ingredient.IsSteppingAnimation);
    }

    public void Press(Vector2 screen)
    {
        Run.Pointer.Press(screen);
        Run.Step();
    }

    /// <summary>A press where the pointer already rests: the press frame itself moves nothing.</summary>
    public void PressStill(Vector2 screen)
    {
        Run.Pointer.MoveTo(screen);
        Run.Step();
        Press(screen);
    }

    public void Release()
    {
        Run.Pointer.Release();
        Run.Step();
    }

    /// <summary>Moves the held pointer by a screen offset each frame.</summary>
    public void Stroke(Vector2 perFrame, int frames)
    {
        for (int n = 0; n < frames; n++)
        {
            Run.Pointer.MoveTo(Run.Pointer.Position + perFrame);
            Run.Step();
        }
    }

    /// <summary>Drops material once the dropper's pause after a step is over.</summary>
    public void DropWhenUnpaused()
    {
        Assert.True(Run.RunUntil(() => !Dropper.pause, 1f));
        Dropper.DropMaterial();
    }

    /// <summary>The in-game panel with the step widgets, the one panel of a screen manager made here.</summary>
    public UI_Ingame WithHud()
    {
        var holder = new SceneObject("CanvasController");
        holder.SetActive(false);
        var canvas = holder.AddComponent<CanvasController>();
        var panel = new SceneObject("Ingame");
        RectTransform.Of(panel);
        panel.AddComponent<CanvasGroup>();
        var hud = panel.AddComponent<UI_Ingame>();
        SceneObject Child(string name)
        {
            var o = new SceneObject(name);
            RectTransform.Of(o);
            o.Transform.SetParent(panel.Transform, false);
            return o;
        }
        hud.animStepsCount = Child("StepsCount").AddComponent<Label>();
        hud.animStepsType = Child("StepsType").AddComponent<Label>();
        hud.animStepsSliderGo = Child("StepsSlider");
        hud.animStepsSliderGo.SetActive(false);
        hud.animStepsSlider = Child("StepsFill").AddComponent<Image>();
        canvas.panels = new[] { panel };
        holder.SetActive(true);
        return hud;
    }

    public void Dispose() => Table.Dispose();
}
