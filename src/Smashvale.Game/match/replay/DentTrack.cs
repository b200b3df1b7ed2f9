using System.Numerics;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Match.Replay;

/// <summary>
/// The dents of one car as they happened. A frame that dented the car keeps only what moved, a whole vertex
/// group (the vertices of one seam, which always move together) at a time, so playback can build the body
/// of any frame from the undented one. Seeking back rebuilds from the start; light follows once a frame.
/// </summary>
public sealed class DentTrack
{
    readonly record struct Dent(long Frame, int Mesh, int Start, int Count);

    readonly MeshVertices[] meshes;
    /// <summary>Each mesh before the oldest kept dent, and as the last recorded frame left it.</summary>
    readonly Vector3[][] before, seen;
    readonly List<Dent> dents = [];
    /// <summary>What moved: a group's index (0 and up) or a single vertex's index, complemented (below 0).</summary>
    readonly List<int> moved = [];
    readonly List<Vector3> positions = [];
    readonly bool[] changed, normalsStale;
    Vector3[][] live = [];
    bool dirty = true;
    /// <summary>During playback: how many dents the shown meshes carry.</summary>
    int applied;

    public DentTrack(MeshDeform deform)
    {
        meshes = deform.meshes.Where(m => m?.mF != null && m.verts.Length > 0).ToArray();
        before = meshes.Select(m => m.verts.ToArray()).ToArray();
        seen = meshes.Select(m => m.verts.ToArray()).ToArray();
        changed = new bool[meshes.Length];
        normalsStale = new bool[meshes.Length];
        deform.onDeformation += () => dirty = true;
    }

    public int Count => dents.Count;

    public void Record(long frame)
    {
        if (!dirty) return;
        dirty = false;
        for (int m = 0; m < meshes.Length; m++)
        {
            var now = meshes[m].verts;
            var was = seen[m];
            if (now.Length != was.Length) continue;
            int start = moved.Count;
            var groups = meshes[m].groupedVerts;
            for (int g = 0; g < groups.Count; g++) RecordGroup(g, groups[g].vertIndices, now, was);
            if (groups.Count == 0)
                for (int i = 0; i < now.Length; i++) RecordVertex(i, now, was);
            if (moved.Count > start) dents.Add(new Dent(frame, m, start, moved.Count - start));
        }
    }

    void RecordGroup(int group, List<int> members, Vector3[] now, Vector3[] was)
    {
        int rep = members[0];
        var at = now[rep];
        if (at != was[rep])
        {
            moved.Add(group);
            positions.Add(at);
        }
        // A vertex that left its group's position (not a dent of the match) is kept on its own.
        for (int k = 0; k < members.Count; k++)
        {
            int v = members[k];
            var p = now[v];
            if (p != at) RecordVertex(v, now, was);
            else was[v] = p;
        }
    }

    void RecordVertex(int i, Vector3[] now, Vector3[] was)
    {
        if (now[i] == was[i]) return;
        moved.Add(~i);
        positions.Add(now[i]);
        was[i] = now[i];
    }

    /// <summary>Dents older than <paramref name="frame"/> become part of the body the replay starts from.</summary>
    public void DropBefore(long frame)
    {
        int n = 0;
        while (n < dents.Count && dents[n].Frame < frame) Apply(dents[n++], before);
        if (n == 0) return;
        int values = dents[n - 1].Start + dents[n - 1].Count;
        dents.RemoveRange(0, n);
        moved.RemoveRange(0, values);
        positions.RemoveRange(0, values);
        for (int i = 0; i < dents.Count; i++) dents[i] = dents[i] with { Start = dents[i].Start - values };
    }

    void Apply(Dent d, Vector3[][] into)
    {
        var verts = into[d.Mesh];
        var groups = meshes[d.Mesh].groupedVerts;
        for (int k = d.Start; k < d.Start + d.Count; k++)
        {
            int code = moved[k];
            if (code < 0)
            {
                if (~code < verts.Length) verts[~code] = positions[k];
                continue;
            }
            if (code >= groups.Count) continue;
            var members = groups[code].vertIndices;
            for (int j = 0; j < members.Count; j++)
                if ((uint)members[j] < (uint)verts.Length) verts[members[j]] = positions[k];
        }
    }

    /// <summary>During playback, a copy of the meshes every so many moved groups, so a seek never replays more than that.</summary>
    public const int CheckpointEvery = 512;

    readonly record struct Checkpoint(int Dents, Vector3[][] Verts);
    readonly List<Checkpoint> checkpoints = [];

    /// <summary>The live meshes carry every recorded dent when playback begins; the checkpoints are made once.</summary>
    public void StartPlayback()
    {
        applied = dents.Count;
        live = meshes.Select(m => m.verts).ToArray();
        checkpoints.Clear();
        checkpoints.Add(new Checkpoint(0, before));
        var work = before.Select(v => v.ToArray()).ToArray();
        int since = 0;
        for (int d = 0; d < dents.Count; d++)
        {
            Apply(dents[d], work);
            since += dents[d].Count;
            if (since < CheckpointEvery) continue;
            since = 0;
            checkpoints.Add(new Checkpoint(d + 1, work.Select(v => v.ToArray()).ToArray()));
        }
    }

    /// <summary>The last checkpoint with at most <paramref name="wanted"/> dents.</summary>
    Checkpoint CheckpointFor(int wanted)
    {
        int lo = 0, hi = checkpoints.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (checkpoints[mid].Dents <= wanted) lo = mid;
            else hi = mid - 1;
        }
        return checkpoints[lo];
    }

    public void Show(long frame)
    {
        // Forward play only looks past the dents already shown.
        int wanted = applied > 0 && dents[applied - 1].Frame <= frame ? applied : 0;
        while (wanted < dents.Count && dents[wanted].Frame <= frame) wanted++;
        if (wanted == applied) return;
        Array.Clear(changed);
        // Back, or far ahead: start from the nearest checkpoint at or before the frame.
        var from = checkpoints.Count > 0 ? CheckpointFor(wanted) : new Checkpoint(0, before);
        if (wanted < applied || from.Dents > applied)
        {
            for (int m = 0; m < meshes.Length; m++)
                if (live[m].Length == from.Verts[m].Length) { from.Verts[m].CopyTo(live[m], 0); changed[m] = true; }
            applied = from.Dents;
        }
        for (; applied < wanted; applied++)
        {
            Apply(dents[applied], live);
            changed[dents[applied].Mesh] = true;
        }
        for (int m = 0; m < meshes.Length; m++)
        {
            if (!changed[m] || meshes[m].mF is not { IsAlive: true } r || r.Mesh == null) continue;
            r.Mesh.SetVertices(live[m]);
            normalsStale[m] = true;
        }
    }

    /// <summary>Light follows the dents once a frame, however often the frame seeks.</summary>
    public void RebuildNormals()
    {
        for (int m = 0; m < meshes.Length; m++)
        {
            if (!normalsStale[m]) continue;
            normalsStale[m] = false;
            if (meshes[m].mF is { IsAlive: true } r) r.Mesh?.RecalculateNormals();
        }
    }

    public long BytesUsed => dents.Count * 24L + moved.Count * 4L + positions.Count * 12L;
}
