using System.Globalization;
using System.Text;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>What the player's weapons did in a match: how many were used, and what each rocket and bomb hit.</summary>
public sealed class WeaponTally
{
    public enum Kind { Rocket, Bomb }

    public int rockets, bombs, shields;
    /// <summary>The opponents each weapon hit, in order (one entry per hit).</summary>
    public readonly List<string> rocketHits = [], bombHits = [];
    public int rocketMisses, bombMisses;

    /// <summary>Counts a rocket's or bomb's end: the opponent it hit, or null for anything else (a wall, the ground).</summary>
    public void Hit(Kind kind, string? opponent)
    {
        var hits = kind == Kind.Rocket ? rocketHits : bombHits;
        if (opponent != null) hits.Add(opponent);
        else if (kind == Kind.Rocket) rocketMisses++;
        else bombMisses++;
    }

    /// <summary>One line: "3 rockets (2 hit: A, B; 1 hit the arena), 1 bomb (...), 2 shields".</summary>
    public string Summary()
    {
        var sb = new StringBuilder();
        Part(sb, rockets, "rocket", rocketHits, rocketMisses);
        sb.Append(", ");
        Part(sb, bombs, "bomb", bombHits, bombMisses);
        sb.Append(CultureInfo.InvariantCulture, $", {shields} {Plural(shields, "shield")} raised");
        return sb.ToString();
    }

    static void Part(StringBuilder sb, int used, string name, List<string> hits, int misses)
    {
        sb.Append(CultureInfo.InvariantCulture, $"{used} {Plural(used, name)}");
        if (used == 0) return;
        sb.Append(CultureInfo.InvariantCulture, $" ({hits.Count} hit an opponent");
        if (hits.Count > 0) sb.Append(": ").Append(string.Join(", ", hits));
        sb.Append(CultureInfo.InvariantCulture, $"; {misses} hit the arena");
        int flying = used - hits.Count - misses;
        if (flying > 0) sb.Append(CultureInfo.InvariantCulture, $"; {flying} still flying");
        sb.Append(')');
    }

    static string Plural(int n, string word) => n == 1 ? word : word + "s";
}
