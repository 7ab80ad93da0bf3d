using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The level's lifecycle hooks, in the order the engine calls them: creation (the parts the template must not
/// keep), start, disable (the level's loops and haptic end with it) and destroy (the state handler let go).
/// </summary>
public partial class Level
{
    protected override void OnCreate()
    {
        cam = Camera.Main;
        if (bowl.IsLive()) Destroy(bowl!.SceneObject);
        bowl = null;
        if (container.IsLive()) Destroy(container!.SceneObject);
        container = null;

        OnValueChanged();

        if (isTotalMakeover)
        {
            if (bowlShadow.IsLive()) Destroy(bowlShadow!.SceneObject);
            return;
        }
        if (bowlShadow.IsLive() && bowl.IsLive()) bowlShadow!.SetParent(bowl!.Transform, keepWorldPose: true);
        PlaceApplyTool();
    }

    protected override void OnStart()
    {
        playerSelectsContainer = true;
        if (makeupApplication.IsLive()) makeupApplication!.Enabled = true;
        CollisionFx.Prepare(FlashesMadeAhead);
        UI_BonusLevelSelect.BindAhead();
        UI_BonusLevelSelect.BuildContainerPageAhead(this);
        StartLaterReports();
        StartHomeGlides();
        StartContainerTrips();
    }

    /// <summary>More than the meshes of the ingredients of a group, which flash together as they are done.</summary>
    private const int FlashesMadeAhead = 8;

    // The pour's haptic and the level's loops belong to the level: they end with it.
    protected override void OnDisable()
    {
        StopBowlPourHaptic();
        // The glides home, the reports due and the trip to the container are left to their routines: switching
        // the component off does not stop them, and a glide cut short would leave its ingredient returning for good.
        StopLoop(ref audioPourIntoApplicationContainer);
        StopFullContainerLoops();
    }

    protected override void OnDestroy()
    {
        if (listening && stateHandler != null) OnLevelStateChanged -= stateHandler;
        listening = false;
    }
}
