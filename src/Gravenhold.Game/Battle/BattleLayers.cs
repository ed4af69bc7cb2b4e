using Gravenhold.Engine.Physics;

namespace Gravenhold.Game.Battle;

/// <summary>
/// The named physics layers of the battlefield. They are registered once, before the main scene's objects are
/// made; the names are what ray casts and templates ask for.
/// </summary>
public static class BattleLayers
{
    public const string Castle = "Castle";
    public const string Enemy = "Enemy";
    public const string Hero = "Hero";
    public const string SummonedCanFight = "SummonedCanFight";
    public const string Ground = "Ground";
    public const string Projectile = "Projectile";

    /// <summary>The enemies' missiles: they meet heroes, the castle and the ground, never another enemy.</summary>
    public const string EnemyMissile = "EnemyMissile";

    /// <summary>Names every battlefield layer (a name already known keeps its index).</summary>
    public static void Register()
    {
        Layers.Register(Castle);
        Layers.Register(Enemy);
        Layers.Register(Hero);
        Layers.Register(SummonedCanFight);
        Layers.Register(Ground);
        Layers.Register(Projectile);
        Layers.Register(EnemyMissile);
    }

    /// <summary>The index of a battlefield layer, registering the names first when needed.</summary>
    public static int Of(string name)
    {
        int layer = Layers.NameToLayer(name);
        if (layer >= 0) return layer;
        Register();
        return Layers.NameToLayer(name);
    }
}
