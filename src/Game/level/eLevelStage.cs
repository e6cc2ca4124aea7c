namespace Pathfire.Game;

/// <summary>The stages of a level; they only move forward within a scene.</summary>
public enum eLevelStage
{
    drawing = 0,
    cameraMovesToPlayer = 1,
    playerMoves = 2,
    finish = 3,
}
