namespace Rollmorph.Game;

/// <summary>What the ball or a level object is made of. The ball takes Indestructible..Soap and the tumbleweed look.</summary>
public enum TypeMaterials
{
    Indestructible = 0,
    Rubber = 1,
    Paper = 2,
    Wood = 3,
    Stone = 4,
    Iron = 5,
    Fire = 6,
    Water = 7,
    Ice = 8,
    Sharp = 9,
    Lava = 10,
    Soap = 11,
    Quicksand = 12,
    Tornado = 13,
    Tumbleweed = 14,
    spiderweb = 15,   // lower-case as scene data spells it
}

/// <summary>What a pickup gives.</summary>
public enum TypeBonus { None = 0, Life = 1, Star = 2 }
