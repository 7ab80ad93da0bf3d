namespace Glossworks;

/// <summary>A level editor's piece, only listed by the level catalogue (from the folder "LevelSegments").</summary>
public class LevelSegment : CustomSaveLoadBehaviour
{
}
