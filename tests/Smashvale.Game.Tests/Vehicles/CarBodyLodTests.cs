/*
 * Checks the coarser forms that CarBodyLods derives from a generated car, for seven body styles.
 * The forms are index lists into the full model's own vertices, so Area and Normal can measure any
 * of them against the full mesh. One test walks the forms from fine to coarse and compares
 * triangle count, covered area and facing; the other asks KeptStations directly whether the
 * stations that bound the glass survive.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Game.Content.Cars;

namespace Smashvale.Game.Tests.Vehicles;

public class CarBodyLodTests
{
    /// <summary>
    /// Sums half the cross product's length per triangle: corners (0,0,0), (2,0,0) and (0,3,0) give
    /// a cross product of length 6 and an area of 3. Winding does not affect it, which is why
    /// facing is tested separately.
    /// </summary>
    static float Area(MeshData m, List<int> triangles)
    {
        float a = 0f;
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            Vector3 p = m.Positions[triangles[i]], q = m.Positions[triangles[i + 1]], r = m.Positions[triangles[i + 2]];
            a += Vector3.Cross(q - p, r - p).Length() * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// Left unnormalised on purpose of use: its length is twice the triangle's area, so adding up
    /// such vectors weights large triangles more. The index i must be the first of a triple.
    /// </summary>
    static Vector3 Normal(MeshData m, List<int> t, int i) =>
        Vector3.Cross(m.Positions[t[i + 1]] - m.Positions[t[i]], m.Positions[t[i + 2]] - m.Positions[t[i]]);

    public static TheoryData<string> Styles() => ["Sedan", "Hatchback", "Coupe", "Van", "Pickup", "Muscle", "Truck"];

    [Theory]
    [MemberData(nameof(Styles))]
    public void Every_form_covers_the_body_and_its_glass_with_fewer_triangles_and_faces_the_same_way(string style)
    {
        using var host = new HeadlessHost();
        var model = CarModelGenerator.Build(CarBodies.Shape(style));
        var forms = CarBodyLods.Build(model);
        Assert.NotEmpty(forms);
        float body = Area(model.Body, model.Body.Indices), glass = Area(model.Glass, model.Glass.Indices);
        // Starting from the full body makes the first form beat the full mesh, and each later form
        // beat the one before it.
        int previous = model.Body.Indices.Count;
        foreach (var f in forms)
        {
            Assert.True(f.Body.Count < previous, $"{style} at {f.Tolerance} m: {f.Body.Count / 3} triangles, no fewer than the finer form");
            previous = f.Body.Count;
            // Leaving out rings only straightens the hull between the kept ones: no hole, no lost window.
            Assert.InRange(Area(model.Body, f.Body), body * 0.98f, body * 1.01f);
            Assert.InRange(Area(model.Glass, f.Glass), glass * 0.98f, glass * 1.01f);
            // Wound outward as the full hull is: the coarse triangle of a stretch faces as the full ones beside it do.
            // (weighted by area, over the smooth normals of the full body at the corners)
            float facing = 0f, total = 0f;
            // The quotient is the area-weighted mean cosine between a triangle and the smooth
            // normal at its first corner: near 1 when they agree, negative when the winding is
            // flipped. Being a mean, it lets single triangles on sharp edges stray.
            for (int i = 0; i + 2 < f.Body.Count; i += 3)
            {
                var n = Normal(model.Body, f.Body, i);
                facing += Vector3.Dot(n, model.Body.Normals[f.Body[i]]);
                total += n.Length();
            }
            Assert.True(facing / total > 0.8f, $"{style} at {f.Tolerance} m faces inward on average ({facing / total:F2})");
        }
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Stations_where_the_glass_begins_or_ends_are_always_kept(string style)
    {
        using var host = new HeadlessHost();
        var shape = CarBodies.Shape(style);
        var model = CarModelGenerator.Build(shape);
        var kept = CarBodyLods.KeptStations(shape, model.Hull!.Rings, 1f);
        // Span i lies between stations i and i + 1, so a change of kind from span i to span i + 1
        // happens at station i + 1. With 5 stations there are spans 0 to 3, and i runs from 0 to
        // 2.
        for (int i = 0; i + 2 < CarModelGenerator.Stations; i++)
            if (CarModelGenerator.SpanKind(shape, i) != CarModelGenerator.SpanKind(shape, i + 1))
                Assert.Contains(i + 1, kept);
        // Both end stations have to stay as well, or a reduced hull would be shorter than the full
        // one.
        Assert.Equal(0, kept[0]);
        Assert.Equal(CarModelGenerator.Stations - 1, kept[^1]);
    }
}
