namespace Glossworks;

/// <summary>How an ingredient reaches the bowl; its member name is the analytics tool name.</summary>
public enum BowlAction
{
    DropIn = 0,
    Shake = 1,
    Hold = 2,
    Cutting = 3,
    AnimationSteps = 4,
    Blend = 5,
    Crush = 6,
    Melt = 7,
    Grate = 8,
}

/// <summary>The input of each step of a stepped animation.</summary>
public enum AnimationStepsType
{
    Tap = 0,
    Swipe = 1,
    Hold = 2,
    Move = 3,
}

public enum SubstanceType
{
    Solid = 0,
    Liquid = 1,
}

/// <summary>A scooped ingredient; the member name completes the sound names "Scoop…" and "ScoopCollision…".</summary>
public enum ScoopType
{
    NoScoop = 0,
    Coconut = 1,
    Avocado = 2,
    Honey = 3,
    Yoghurt = 4,
    Cocoa = 5,
    Butternut = 6,
}

/// <summary>The world axis a vertical drag drives.</summary>
public enum MoveAxis
{
    Y = 0,
    Z = 1,
}
