namespace Pathfire.Game;

/// <summary>The layers the game's code asks about, numbered as content/physics.json names them (a test holds the two together).</summary>
public static class Layers
{
    public const int Default = 0;
    public const int DeadEnemy = 2;
    public const int Ground = 8;
    public const int Finish = 9;
    public const int Wipe = 10;
    public const int Start = 11;
    public const int GunView = 12;
    public const int Player = 13;
    public const int Enemy = 14;
    public const int Bullet = 15;
    public const int Ragdoll = 16;
    public const int Prop = 17;
    public const int Wall = 18;
    public const int Decoration = 19;
}
