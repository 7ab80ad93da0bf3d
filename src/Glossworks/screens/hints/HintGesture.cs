using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A hint that knows where its gesture goes: <paramref name="From"/> and <paramref name="To"/> are world points,
/// or points local to <paramref name="Space"/> when given, so the hand follows a tool that moves. The mode picks
/// the label; the caller keeps it in step with the path.
/// </summary>
public readonly record struct HintGesture(UI_Ingame.TutorialMode Mode, HintPath Path, Vector3 From, Vector3 To,
    Transform? Space = null);
