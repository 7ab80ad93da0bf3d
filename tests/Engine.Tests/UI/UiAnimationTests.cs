/*
 * Plays one animation clip on a small UI tree and checks the values it leaves on a canvas group, a
 * rectangle, an image and a material. The clip goes through a controller state to the Animator on
 * Screen, and its curves reach Screen's own group and the child Panel.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.UI;

public class UiAnimationTests
{
    [Fact]
    public void ClipsDriveColourFillPlacementGroupAlphaAndOwnMaterials()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Box("Screen", ui.Root, Vector2.Zero, new Vector2(1080, 1920));
        var group = UiFixture.With<CanvasGroup>(screen);
        var panel = UiFixture.Box("Panel", screen, Vector2.Zero, new Vector2(600, 400));
        var image = UiFixture.With<Image>(panel);
        // Kept in a variable so the test can check later that the animation wrote to a copy and
        // left this one unchanged.
        var shared = new Material("UI/Default");
        image.Material = shared;
        var clip = new AnimationClip("Open");
        clip.curves.Add(new ClipCurve("", "alpha", AnimationCurve.Linear(0, 0, 1, 1)));
        clip.curves.Add(new ClipCurve("Panel", "anchoredPosition.y", AnimationCurve.Linear(0, -960, 1, 0)));
        clip.curves.Add(new ClipCurve("Panel", "color.a", AnimationCurve.Linear(0, 0.5f, 1, 1)));
        clip.curves.Add(new ClipCurve("Panel", "fillAmount", AnimationCurve.Linear(0, 0, 1, 0.25f)));
        clip.curves.Add(new ClipCurve("Panel", "material._GreyScale", AnimationCurve.Linear(0, 0.75f, 1, 0)));
        var controller = new AnimatorController("Screen");
        controller.states.Add(new AnimatorState { name = "Open", clip = clip });
        var anim = UiFixture.With<Animator>(screen);
        anim.Controller = controller;
        anim.Play("Open");

        // The curves end at 1 second; running to 1.1 passes the end, so the checks see the final
        // values.
        ui.Runner.RunSeconds(1.1f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(0f, panel.AnchoredPosition.Y, 2);
        Assert.Equal(1f, image.Color.A, 3);
        Assert.Equal(0.25f, image.FillAmount, 3);
        Assert.NotSame(shared, image.Material);
        Assert.Equal(0f, image.Material!.GetFloat("_GreyScale"), 3);
        Assert.Equal(0f, shared.GetFloat("_GreyScale"));
        Assert.Empty(ui.Runner.LogsAtLeast(LogLevel.Warning));
    }
}
