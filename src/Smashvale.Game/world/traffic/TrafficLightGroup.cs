using Smashvale.Engine.Scene;

namespace Smashvale.Game.Traffic;

/// <summary>Runs a junction's lights: each group is green for its time, then every group is red for the switch time, then the next group turns green.</summary>
public sealed class TrafficLightGroup : Component
{
    public struct Group
    {
        public StopZone[] lights;
        /// <summary>Seconds of green.</summary>
        public float activeFor;
        /// <summary>Game time when the group last turned green.</summary>
        public float activeSince;
    }

    public Group[] groups = [];
    public int active;
    /// <summary>Seconds of all-red between two groups.</summary>
    public float switchTime = 3f;

    /// <summary>Times a group turned green since the start (the free drive's summary reads it).</summary>
    public int cycles;

    float Now => (float)World.Clock.Time;

    protected override void OnStart()
    {
        if (groups.Length == 0) return;
        foreach (var g in groups) Set(g, green: false);
        active = 0;
        Set(groups[0], green: true);
        groups[0].activeSince = Now;
    }

    protected override void OnFrame()
    {
        if (groups.Length == 0) return;
        ref var g = ref groups[active];
        float since = Now - g.activeSince;
        if (since < g.activeFor) return;
        Set(g, green: false);
        if (since < g.activeFor + switchTime) return;
        active = active + 1 >= groups.Length ? 0 : active + 1;
        Set(groups[active], green: true);
        groups[active].activeSince = Now;
        cycles++;
    }

    static void Set(in Group g, bool green)
    {
        foreach (var light in g.lights ?? [])
        {
            if (light == null) continue;
            if (green) light.Green();
            else light.Red();
        }
    }
}
