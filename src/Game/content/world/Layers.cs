namespace DrivingSchool.Game.Content.World;

/// <summary>The physics layers of the world. The player's car counts hits on vehicles and obstacles as damage.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 1;
    public const int Player = 8;
    public const int Vehicles = 9;
    public const int Obstacles = 10;
    public const int Zones = 11;

    public const int PlayerDamage = (1 << Vehicles) | (1 << Obstacles);
}
