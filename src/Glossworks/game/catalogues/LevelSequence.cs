namespace Glossworks;

/// <summary>A level editor's sequence of segments, only listed by the level catalogue (from the folder "LevelSequences").</summary>
public class LevelSequence : CustomSaveLoadBehaviour
{
    public List<string> levelSegmentNames = new();

    /// <summary>Authoring only: the running game has no preview.</summary>
    public void UpdatePreview() { }

    /// <summary>Authoring only: nothing to strip before saving in the running game.</summary>
    public void CleanupForSaving() { }
}
