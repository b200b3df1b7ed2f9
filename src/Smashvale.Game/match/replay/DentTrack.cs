using System.Numerics;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Match.Replay;

/// <summary>
/// The dents of one car as they happened: every frame that dented it keeps only the vertices that moved,
/// so playback can build the body of any frame from the undented one. Seeking back rebuilds from the start.
/// </summary>
public sealed class DentTrack
{
    readonly record struct Dent(long Frame, int Mesh, int Start, int Count);

    readonly MeshVertices[] meshes;
    /// <summary>Each mesh before the oldest kept dent, and as the last recorded frame left it.</summary>
    readonly Vector3[][] before, seen;
    readonly List<Dent> dents = [];
    readonly List<int> indices = [];
    readonly List<Vector3> positions = [];
    readonly bool[] changed;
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
            int start = indices.Count;
            for (int i = 0; i < now.Length; i++)
            {
                if (now[i] == was[i]) continue;
                indices.Add(i);
                positions.Add(now[i]);
                was[i] = now[i];
            }
            if (indices.Count > start) dents.Add(new Dent(frame, m, start, indices.Count - start));
        }
    }

    /// <summary>Dents older than <paramref name="frame"/> become part of the body the replay starts from.</summary>
    public void DropBefore(long frame)
    {
        int n = 0;
        while (n < dents.Count && dents[n].Frame < frame) Apply(dents[n++], before);
        if (n == 0) return;
        int values = dents[n - 1].Start + dents[n - 1].Count;
        dents.RemoveRange(0, n);
        indices.RemoveRange(0, values);
        positions.RemoveRange(0, values);
        for (int i = 0; i < dents.Count; i++) dents[i] = dents[i] with { Start = dents[i].Start - values };
    }

    void Apply(Dent d, Vector3[][] into)
    {
        var verts = into[d.Mesh];
        for (int k = d.Start; k < d.Start + d.Count; k++)
            if ((uint)indices[k] < (uint)verts.Length) verts[indices[k]] = positions[k];
    }

    /// <summary>The live meshes carry every recorded dent when playback begins.</summary>
    public void StartPlayback()
    {
        applied = dents.Count;
        live = meshes.Select(m => m.verts).ToArray();
    }

    public void Show(long frame)
    {
        // Forward play only looks past the dents already shown.
        int wanted = applied > 0 && dents[applied - 1].Frame <= frame ? applied : 0;
        while (wanted < dents.Count && dents[wanted].Frame <= frame) wanted++;
        if (wanted == applied) return;
        Array.Clear(changed);
        if (wanted < applied)
        {
            for (int m = 0; m < meshes.Length; m++)
                if (live[m].Length == before[m].Length) { before[m].CopyTo(live[m], 0); changed[m] = true; }
            applied = 0;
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
            r.Mesh.RecalculateNormals();
        }
    }

    public long BytesUsed => dents.Count * 24L + indices.Count * 4L + positions.Count * 12L;
}
