namespace Pathfire.Game;

/// <summary>The hero: runs the drawn path, fires where the player points, takes damage and ends the level.</summary>
public sealed class Player : Component
{
    static Player? _instance;
    static bool playerIsDead;
    static bool playerIsSlowed;

    public static Player Instance => _instance ?? throw new InvalidOperationException("no Player has been created: every level scene needs one");

    public static bool PlayerIsSlowed
    {
        get => playerIsSlowed;
        set => playerIsSlowed = value;
    }

    public static bool PlayerIsDead => playerIsDead;

    public static Vector3 PlayerPosition() => Instance.Placement.Position;

    protected override void OnCreate()
    {
        _instance = this;
        playerIsDead = false;
        playerIsSlowed = false;
    }

    /// <summary>Stops the hero and marks it dead.</summary>
    public void SetPlayerLoseState() => playerIsDead = true;
}
