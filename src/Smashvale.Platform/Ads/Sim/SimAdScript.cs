using Smashvale.Engine.MathX;

namespace Smashvale.Platform.Ads.Sim;

/// <summary>How a simulated ad request answers: it fills, fails, never answers, or fills after the game has stopped waiting.</summary>
public enum SimFill { Fill, Fail, Silent, Late }

/// <summary>One scripted answer: its outcome and how many real seconds it takes.</summary>
public readonly record struct SimAnswer(SimFill Fill, double Delay = 0.3);

/// <summary>
/// Decides how the simulated ad network and native-ad plugin answer each request. Answers queued for a
/// unit id come first; after them the seeded chances decide, so one seed always gives the same answers.
/// </summary>
public sealed class SimAdScript
{
    readonly Rng rng;
    readonly Dictionary<string, Queue<SimAnswer>> queued = [];

    public SimAdScript(int seed) => rng = new Rng(seed);

    /// <summary>Chances of a failed, silent and late answer; the rest fill. All 0 by default: every request fills.</summary>
    public float FailChance { get; set; }
    public float SilentChance { get; set; }
    public float LateChance { get; set; }
    /// <summary>Seconds a normal answer takes, and a late one (past the game's 10 s wait).</summary>
    public double AnswerDelay { get; set; } = 0.3;
    public double LateDelay { get; set; } = 12;
    /// <summary>Currency of the paid events; null sends none (the game then assumes "USD").</summary>
    public string? Currency { get; set; } = "USD";

    /// <summary>Queues the next answers for <paramref name="unitId"/>, in order.</summary>
    public void Enqueue(string unitId, params SimAnswer[] answers)
    {
        if (!queued.TryGetValue(unitId, out var q)) queued[unitId] = q = new Queue<SimAnswer>();
        foreach (var a in answers) q.Enqueue(a);
    }

    /// <summary>Forgets every queued answer.</summary>
    public void ClearQueued() => queued.Clear();

    public SimAnswer Next(string unitId)
    {
        if (queued.TryGetValue(unitId, out var q) && q.Count > 0) return q.Dequeue();
        float roll = rng.Value;
        if (roll < FailChance) return new SimAnswer(SimFill.Fail, AnswerDelay);
        roll -= FailChance;
        if (roll < SilentChance) return new SimAnswer(SimFill.Silent);
        roll -= SilentChance;
        if (roll < LateChance) return new SimAnswer(SimFill.Late, LateDelay);
        return new SimAnswer(SimFill.Fill, AnswerDelay);
    }

    /// <summary>A paid value in millionths of the currency unit (a few thousandths of a dollar).</summary>
    public long NextMicros() => rng.Range(500, 20000);
}
