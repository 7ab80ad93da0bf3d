namespace Glossworks.AutoPlay.ScreenPlay;

/// <summary>How the drawn hand moves: the same paths the HUD draws its hand along.</summary>
public enum SeenHintPath { Swipe, Drag, Hold, DragAndHold, Tap, Rub, Circle }
