namespace Smashvale.Engine.MathX;

/// <summary>
/// A world's random numbers, one seeded stream per purpose, all derived from the world's one seed. A
/// cosmetic draw (a dent's jitter, a particle, a sound, a wobble) never shifts a gameplay decision, and
/// one driver's choices never shift another's, so the same seed plays the same match in any process.
/// </summary>
public sealed class RandomStreams
{
    const ulong GameplayPurpose = 1, CosmeticPurpose = 2, AgentPurpose = 3;

    int agents;

    public RandomStreams(int seed = Rng.DefaultSeed) => Reseed(seed);

    /// <summary>The seed every stream is derived from.</summary>
    public int Seed { get; private set; }

    /// <summary>Decisions that change how a match plays: spawn order, opponents' cars and upgrades, a loose wheel falling off.</summary>
    public Rng Gameplay { get; } = new();

    /// <summary>What only shows or sounds: dents, particles, sounds, wheel wobble, camera shake, body sway, paint.</summary>
    public Rng Cosmetic { get; } = new();

    /// <summary>
    /// A stream of its own for one agent (each computer driver): the n-th asked for since the last
    /// reseed gets the n-th derived seed, so agents created in the same order draw the same numbers.
    /// </summary>
    public Rng NewAgentStream() => new(Derive(Seed, AgentPurpose, (ulong)agents++));

    /// <summary>Restarts every shared stream from <paramref name="seed"/>; agent streams handed out later count from the first again.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        agents = 0;
        Gameplay.SetSeed(Derive(seed, GameplayPurpose, 0));
        Cosmetic.SetSeed(Derive(seed, CosmeticPurpose, 0));
    }

    /// <summary>A seed for one purpose and index, well apart from every other (SplitMix64 finaliser).</summary>
    internal static int Derive(int seed, ulong purpose, ulong index)
    {
        ulong z = ((ulong)(uint)seed << 32) ^ (purpose * 0x9E3779B97F4A7C15UL) ^ (index * 0xD1B54A32D192ED03UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(uint)z ^ (int)(z >> 32);
    }
}
