namespace Rollmorph.Engine;

/// <summary>
/// The sprite a particle is drawn with, by name: a look of the particle sheet
/// (<see cref="ParticleSprites"/>). Effect preset files name it ("Look": "Smoke"). The engine has
/// the plain looks below; the game registers its picture sprites at setup and keeps their handles.
/// The default value is <see cref="Glow"/>.
/// </summary>
public readonly record struct ParticleShape
{
    internal ParticleShape(int index) => Index = index;

    /// <summary>The sheet's slot for the look (built-in looks first, in the order below).</summary>
    internal int Index { get; }

    public static readonly ParticleShape Glow = new(0);
    public static readonly ParticleShape Spark = new(1);
    public static readonly ParticleShape Smoke = new(2);
    public static readonly ParticleShape Star = new(3);
    public static readonly ParticleShape Bubble = new(4);
    public static readonly ParticleShape Droplet = new(5);
    public static readonly ParticleShape Flame = new(6);
    public static readonly ParticleShape Chunk = new(7);
    public static readonly ParticleShape Ring = new(8);
    public static readonly ParticleShape Twinkle = new(9);

    /// <summary>The name it was registered under.</summary>
    public string Name => ParticleSprites.NameOf(this);

    public override string ToString() => Name;
}
