using System.Numerics;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// The wheel sets of the customisation database ("Wheels/Steel", ...): unit-radius wheel models that a car
/// scales to its wheel radius, told apart by rim colour and size.
/// </summary>
public static class WheelTemplates
{
    public const float Width = 0.7f;

    static readonly (string name, Vector4 rim, float hub)[] Sets =
    [
        ("Steel", new(0.55f, 0.56f, 0.58f, 1f), 0.62f),
        ("Spoke", new(0.85f, 0.85f, 0.87f, 1f), 0.70f),
        ("Sport", new(0.15f, 0.15f, 0.17f, 1f), 0.74f),
        ("Offroad", new(0.80f, 0.62f, 0.15f, 1f), 0.55f),
        ("Chrome", new(0.95f, 0.96f, 1.00f, 1f), 0.72f),
        ("Racing", new(0.85f, 0.15f, 0.10f, 1f), 0.76f),
    ];

    public static void Register()
    {
        foreach (var (name, rim, hub) in Sets)
        {
            var mesh = CarMeshes.Named("Wheel" + name, () => Recolor(CarModelGenerator.BuildWheel(1f, Width), rim, hub));
            var lods = CarMeshes.WheelLods(mesh, segments => Recolor(CarModelGenerator.BuildWheel(1f, Width, segments), rim, hub));
            Resources.RegisterTemplate("Wheels/" + name, new ObjectTemplate("Wheel" + name, root =>
                root.AddComponent<MeshRenderer>(m =>
                {
                    m.SharedMesh = mesh;
                    m.SharedMaterial = CarMaterials.Plain("Wheel");
                    m.Lods = lods;
                })));
        }
    }

    /// <summary>The generator's light rim takes the set's colour; the tyre stays dark.</summary>
    static MeshData Recolor(MeshData wheel, Vector4 rim, float hub)
    {
        for (int i = 0; i < wheel.VertexCount; i++)
        {
            var c = wheel.Colors[i];
            if (c.X > 0.5f) wheel.Colors[i] = rim;
            var p = wheel.Positions[i];
            float radial = MathF.Sqrt(p.Y * p.Y + p.Z * p.Z);
            if (c.X > 0.5f && radial > 0.1f && radial < 0.7f) wheel.Positions[i] = new Vector3(p.X, p.Y * hub / 0.62f, p.Z * hub / 0.62f);
        }
        return wheel;
    }
}
