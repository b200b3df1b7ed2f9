/*
 * Turns a level's street and railway data into thin flat meshes laid just above the ground. Build
 * resolves road ends and rail links through id lookups, and Strip samples each curve into a band
 * of triangles under one root object. The root also carries a StaticBatcher, which on start merges
 * the strips by material and cell and switches their own renderers off. It takes only objects
 * holding nothing but renderers and colliders, so another kind of component on a strip would keep
 * it out of the merge.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Meshes;

namespace Smashvale.Game.Levels;

/// <summary>Draws a level's streets and railway: asphalt along every road and over every junction, a centre line, and ballast under the rails. Only drawn; merged by the static batcher.</summary>
public static class StreetMeshes
{
    static readonly Material Asphalt = new("Asphalt", new Color(0.2f, 0.2f, 0.22f));
    static readonly Material Line = new("RoadLine", new Color(0.95f, 0.9f, 0.7f), Shading.Unlit);
    static readonly Material Ballast = new("Ballast", new Color(0.42f, 0.36f, 0.3f));
    const int CurveSegments = 16;

    public static SceneObject? Build(LevelData level)
    {
        if (level.streets == null && level.railway == null) return null;
        var root = new SceneObject("Streets");
        if (level.streets is { } s)
        {
            // ToDictionary throws on a repeated key, so ids are grouped first and the first
            // junction with an id wins.
            var at = s.junctions.GroupBy(j => j.id).ToDictionary(g => g.Key, g => g.First().at);
            foreach (var r in s.roads)
            {
                if (!at.TryGetValue(r.from, out var a) || !at.TryGetValue(r.to, out var b)) continue;
                // With the midpoint as control point the quadratic curve becomes a straight,
                // evenly sampled line.
                var via = r.via ?? (a + b) * 0.5f;
                Strip(root, "Road", a, via, b, s.roadWidth, 0.02f, Asphalt);
                Strip(root, "CentreLine", a, via, b, 0.25f, 0.04f, Line);
            }
            // The strip is as long as the road is wide: with width 8 it runs from z − 4 to z + 4
            // around the junction.
            foreach (var j in s.junctions) Strip(root, "Junction", j.at - new Vector3(0f, 0f, s.roadWidth * 0.5f), j.at, j.at + new Vector3(0f, 0f, s.roadWidth * 0.5f), s.roadWidth, 0.03f, Asphalt);
        }
        if (level.railway is { } rail)
        {
            var byId = rail.nodes.GroupBy(n => n.id).ToDictionary(g => g.Key, g => g.First().at);
            foreach (var n in rail.nodes)
                foreach (var link in n.next)
                    if (byId.TryGetValue(link.to, out var b)) Strip(root, "Rail", n.at, link.curve ?? (n.at + b) * 0.5f, b, 4.5f, 0.05f, Ballast);
        }
        root.AddComponent<StaticBatcher>(sb => { sb.objects = [root]; sb.cellSize = LevelBuilder.StaticBatchCell; });
        return root;
    }

    /// <summary>A flat band along the quadratic curve a → via → b, <paramref name="width"/> wide, lifted by <paramref name="lift"/>.</summary>
    static void Strip(SceneObject parent, string name, Vector3 a, Vector3 via, Vector3 b, float width, float lift, Material material)
    {
        int n = CurveSegments;
        var vertices = new Vector3[(n + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var tris = new int[n * 6];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            var p = Traffic.Node.GetPoint(a, via, b, t);
            var d = Traffic.Node.GetDirection(a, via, b, t);
            // The direction vanishes where curve points coincide, such as a road whose ends meet;
            // any fixed direction then gives the band a side.
            if (d == Vector3.Zero) d = Vector3.UnitZ;
            var right = StreetLayout.Right(d) * (width * 0.5f);
            p.Y += lift;
            vertices[2 * i] = p - right;
            vertices[2 * i + 1] = p + right;
            normals[2 * i] = normals[2 * i + 1] = Vector3.UnitY;
            uvs[2 * i] = new Vector2(0f, t);
            uvs[2 * i + 1] = new Vector2(1f, t);
        }
        for (int i = 0; i < n; i++)
        {
            int k = 2 * i;
            // Wound to face up in the game's left-handed frame.
            tris[6 * i] = k; tris[6 * i + 1] = k + 2; tris[6 * i + 2] = k + 1;
            // Neighbouring quads share a row of vertices: for i = 1, k is 2 and the triangles are
            // 2, 4, 3 and 3, 4, 5.
            tris[6 * i + 3] = k + 1; tris[6 * i + 4] = k + 2; tris[6 * i + 5] = k + 3;
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUV(uvs);
        mesh.SetTriangles(tris);
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<MeshRenderer>(r => { r.SharedMesh = mesh; r.SharedMaterial = material; });
    }
}
