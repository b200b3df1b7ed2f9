namespace Smashvale.Platform.Ads.Sim;

/// <summary>
/// The simulated SDKs' own timeline: answers wait here until their real-time moment. <see cref="Pump"/> is
/// called once a frame by the game; due answers then run on the main thread when the game asked for that,
/// and on a pool thread otherwise, as a phone SDK would raise them.
/// </summary>
public sealed class SimDispatcher
{
    readonly Func<double> now;
    readonly List<(double due, Action action)> pending = [];
    readonly List<Action> due = [];

    public SimDispatcher(Func<double> now) => this.now = now;

    /// <summary>Whether answers run on the thread that pumps (the game's main thread).</summary>
    public bool OnMainThread { get; set; }

    public int PendingCount => pending.Count;

    public void After(double seconds, Action action) => pending.Add((now() + Math.Max(0, seconds), action));

    public void Pump()
    {
        double t = now();
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].due <= t) due.Add(pending[i].action);
        if (due.Count == 0) return;
        pending.RemoveAll(p => p.due <= t);
        foreach (var a in due)
        {
            if (OnMainThread) a();
            else ThreadPool.QueueUserWorkItem(static s => ((Action)s!)(), a);
        }
        due.Clear();
    }
}
