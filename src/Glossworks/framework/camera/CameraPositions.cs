namespace Glossworks;

/// <summary>The named camera poses; the value indexes the markers and keys the camera settings.</summary>
public enum CameraPositions
{
    Start = 0,
    AddIngredients = 1,
    Mix = 2,
    ApplyMakeup = 3,
    Process = 4,
    Container = 5,
    LevelComplete = 6,
    Cutting = 7,
    Blender = 8,
    Blender_Blending = 9,
    Grating = 10,
    MakeOver = 11,
    MakeOverClose = 12,
    ApplyMakeupSS = 13,
    MakeOverCloseSS = 14,
    MakeOverCloseNormal = 15,
}
