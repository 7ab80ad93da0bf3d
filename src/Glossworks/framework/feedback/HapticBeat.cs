using System.Collections;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>A vibration now and at every interval after, as a routine its owner starts and stops.</summary>
public static class HapticBeat
{
    /// <summary>Due times count from the start, so frames of any length keep the beat on average.</summary>
    public static IEnumerator Repeat(UIFeedbackType type, float interval)
    {
        float due = Time.TimeSinceStart;
        while (true)
        {
            HapticFeedback.Generate(type);
            due += interval;
            while (Time.TimeSinceStart < due) yield return null;
        }
    }
}
