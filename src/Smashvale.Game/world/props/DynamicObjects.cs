using System.Globalization;
using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Game.Core;

namespace Smashvale.Game.Props;

/// <summary>
/// Keeps the map's loose props in square zones that are switched on only near the player's car. One zone is
/// looked at per frame, so the cost does not grow with the map; a knocked-away prop moves to the zone where it
/// came to rest when its old zone switches off.
/// </summary>
public sealed class DynamicObjects : Component
{
    [ThreadStatic] static DynamicObjects? instance;
    public static DynamicObjects? I => SceneLookup.Find(ref instance);

    public float squareSize = 50f;
    public List<Transform> zones = [];
    public Dictionary<Vector2, int> dZones = [];
    public int cur;
    public bool enableZone;

    /// <summary>The cell of a position: x and z over the zone size, each rounded to the nearest whole number, halves to even.</summary>
    public static Vector2 CellOf(Vector3 p, float squareSize) =>
        new(MathF.Round(p.X / squareSize, MidpointRounding.ToEven), MathF.Round(p.Z / squareSize, MidpointRounding.ToEven));

    /// <summary>A zone is named by its position, two decimals and a point whatever the player's culture.</summary>
    public static string ZoneName(Vector3 p) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", p.X, p.Y, p.Z);

    protected override void OnWake()
    {
        var cells = new List<Vector2>();
        var byCell = new Dictionary<Vector2, List<Transform>>();
        foreach (var child in Transform.Children.ToArray())
        {
            var c = CellOf(child.Position, squareSize);
            if (!byCell.TryGetValue(c, out var list)) { byCell[c] = list = []; cells.Add(c); }
            list.Add(child);
        }
        foreach (var c in cells)
        {
            var pos = new Vector3(squareSize * c.X, 0f, squareSize * c.Y);
            var zone = new SceneObject(ZoneName(pos));
            zone.Transform.SetParent(Transform, false);
            zone.Transform.Position = pos;
            foreach (var prop in byCell[c]) prop.SetParent(zone.Transform, true);
            dZones[c] = zones.Count;
            zones.Add(zone.Transform);
        }
    }

    protected override void OnFrame()
    {
        var player = UtilityData.playerTransform;
        if (player == null || !player.Owner.IsAlive || zones.Count == 0) return;
        if (cur >= zones.Count) cur = 0;
        var zone = zones[cur];
        enableZone = Vector3.Distance(zone.Position, player.Position) < 2f * squareSize;
        if (zone.Owner.ActiveSelf != enableZone) zone.Owner.SetActive(enableZone);
        cur = (cur + 1) % zones.Count;
    }

    /// <summary>Puts a prop that came to rest under the zone of its cell, at the end of the frame; outside every zone it stays.</summary>
    public void ReassignObjectToZone(Transform? oldParent, Transform t)
    {
        if (!dZones.TryGetValue(CellOf(t.Position, squareSize), out var i)) return;
        var zone = zones[i];
        if (zone == oldParent) return;
        StartRoutine(MoveAtEndOfFrame(t, zone));
    }

    static System.Collections.IEnumerator MoveAtEndOfFrame(Transform t, Transform zone)
    {
        yield return WaitEndOfFrame.Instance;
        if (t.Owner.IsAlive && zone.Owner.IsAlive) t.SetParent(zone, true);
    }
}

/// <summary>Marks a prop that broke loose: when its zone switches off it is handed to the zone where it lies now.</summary>
public sealed class DynamicPropMoved : Component
{
    protected override void OnDisable()
    {
        if (Utility.quitting || Owner.World == null) return;
        DynamicObjects.I?.ReassignObjectToZone(Transform.Parent, Transform);
    }
}
