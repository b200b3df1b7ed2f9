/*
 * Checks the mesh container, the procedural shapes and the line builder: winding, index rules,
 * bounds, deep copying and reuse of storage. Shape tests read finished meshes back through their
 * vertices, normals and triangles. The allocation tests fill a mesh or builder once to grow its
 * buffers, then measure repeats of the same size, so that first fill has to stay outside the
 * measured action.
 */
using Smashvale.Engine.Tests.Support;
using Smashvale.Engine.MathX;
using System.Numerics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.Tests.Graphics;

public class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "grid" };

    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshShapes.Box(new Vector3(1, 2, 3)),
        "sphere" => MeshShapes.Sphere(1f, 12, 8),
        _ => MeshShapes.Grid(4, 4, 3),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Procedural_triangles_wind_clockwise_from_outside(string shape)
    {
        // The renderer culls by winding: a face whose normal points inward would vanish from outside.
        var m = Make(shape);
        var v = m.Vertices;
        var t = m.GetTriangles();
        Assert.NotEmpty(t.ToArray());
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            // With +x right, +y up and +z forward, this cross product points towards the side from
            // which a, b, c run clockwise, so a positive dot with the outward direction proves the
            // winding.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // sphere poles
            // The box and sphere surround the origin, so a triangle's centroid also serves as its
            // outward direction. The flat grid has no inside, and its visible side is up.
            var outward = shape == "grid" ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{shape} triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(m.Normals[t[i]], outward) > 0f, $"{shape} normal of vertex {t[i]} points inward");
        }
    }

    [Fact]
    public void Setting_arrays_of_the_same_size_again_allocates_nothing()
    {
        var m = new Mesh("Skid");
        var verts = new Vector3[4 * 1025];
        var colors = new Color[verts.Length];
        var tris = new int[6 * 1025];
        m.SetVertices(verts); m.SetNormals(verts); m.SetColors(colors); m.SetTriangles(tris);
        var versions = m.Versions;
        // Clear must keep the buffers for this to reach zero. The versions must still move on
        // although the data is equal, since a changed version is what tells a reader to look
        // again.
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int f = 0; f < 10; f++)
            {
                m.Clear();
                m.SetVertices(verts); m.SetNormals(verts); m.SetColors(colors); m.SetUV([]); m.SetTriangles(tris);
            }
        }));
        Assert.NotEqual(versions, m.Versions);
        Assert.Equal(verts.Length, m.VertexCount);
    }

    [Fact]
    public void Triangles_must_name_existing_vertices_and_make_whole_triangles()
    {
        var m = new Mesh();
        m.SetVertices(new Vector3[3]);
        // Three vertices allow indices 0 to 2, so 3 is one past the end; two indices cannot form a
        // triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles([0, 1, 3]));
        Assert.Throws<ArgumentException>(() => m.SetTriangles([0, 1]));
        // Writing sub-mesh 2 first creates 0 and 1 as empty ones, so the count is 3 while the
        // indices total just the three given here.
        m.SetTriangles([0, 1, 2], subMesh: 2);
        Assert.Equal(3, m.SubMeshCount);
        Assert.Equal(3, m.TotalIndexCount);
        Assert.True(m.GetTriangles(1).IsEmpty);
    }

    [Fact]
    public void Bounds_follow_the_vertices_unless_set_until_they_change()
    {
        var m = new Mesh();
        m.SetVertices([new(-1, 0, 0), new(3, 2, 1)]);
        Assert.Equal(new Vector3(1, 1, 0.5f), m.Bounds.Center);
        var huge = Bounds.FromCenterExtents(Vector3.Zero, new Vector3(float.MaxValue / 2));
        m.Bounds = huge;
        Assert.Equal(huge, m.Bounds);
        // Asking for the vertices to edit drops the bounds set by hand. The corners are now (-3,
        // 0, 0) and (3, 2, 1), whose middle is (0, 1, 0.5).
        m.EditVertices()[0] = new Vector3(-3, 0, 0);
        Assert.Equal(new Vector3(0, 1, 0.5f), m.Bounds.Center);
    }

    [Fact]
    public void A_clone_is_deep_and_shares_nothing()
    {
        var a = MeshShapes.Cube();
        a.SetTriangles([0, 1, 2], 1);
        var b = a.Clone();
        // Both a vertex and the second sub-mesh's indices are changed in the clone, because
        // sharing either array would show up in the original.
        b.EditVertices()[0] = new Vector3(9, 9, 9);
        b.SetTriangles([2, 1, 0], 1);
        Assert.NotEqual(a.Vertices[0], b.Vertices[0]);
        Assert.Equal([0, 1, 2], a.GetTriangles(1).ToArray());
        Assert.Equal(a.Normals.ToArray(), b.Normals.ToArray());
        Assert.Equal(2, b.SubMeshCount);
    }

    [Fact]
    public void Builder_lines_face_up_with_the_left_edge_on_the_left()
    {
        var b = new MeshBuilder();
        // A width of 2 puts the edges 1 to each side of the path. Travelling along +z with +y up,
        // left is -x, so vertex 0 is at x = -1 and vertex 2, at the far end on the right, is at x
        // = 1.
        b.AddLine(Vector3.Zero, new Vector3(0, 0, 10), 2f, Vector3.UnitY, Color32.White);
        var m = b.ToMesh("Line");
        Assert.All(m.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(-1, 0, 0), m.Vertices[0]); // bottom-left: start, left of travel
        Assert.Equal(new Vector3(1, 0, 10), m.Vertices[2]);
        b.Clear();
        // This fill brings the builder to the size used below before anything is measured; the
        // mesh already holds one line's worth from ToMesh.
        b.AddLine(Vector3.Zero, Vector3.UnitX, 1f, Vector3.UnitY, Color32.White);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            b.Clear();
            b.AddLine(Vector3.Zero, Vector3.UnitX, 1f, Vector3.UnitY, Color32.White);
            b.ApplyTo(m);
        }));
        Assert.Equal(4, m.VertexCount);
    }
}
