using System.Numerics;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// The upgrade kits of the customisation database ("Chassis/Stock" .. "Chassis/Armored"), fitted at the rear
/// of a car's roof-line: nothing for stock, then a lip, a wing, a tall wing, and a roll cage.
/// </summary>
public static class ChassisKits
{
    static readonly Vector4 Dark = new(0.1f, 0.1f, 0.11f, 1f);
    static readonly Vector4 Metal = new(0.45f, 0.46f, 0.48f, 1f);

    public static void Register()
    {
        Kit("Stock", null);
        Kit("Street", () => Wing(0.08f, 0.0f, 1.2f));
        Kit("Sport", () => Wing(0.12f, 0.16f, 1.4f));
        Kit("Race", () => Wing(0.14f, 0.30f, 1.6f));
        Kit("Armored", Cage);
    }

    static void Kit(string name, Func<MeshData>? build)
    {
        var mesh = build == null ? null : CarMeshes.Named("Kit" + name, build);
        Resources.RegisterTemplate("Chassis/" + name, new ObjectTemplate("Kit" + name, root =>
        {
            if (mesh == null) return;
            root.AddComponent<MeshRenderer>(m =>
            {
                m.SharedMesh = mesh;
                m.SharedMaterial = CarMaterials.Plain("Kit");
            });
        }));
    }

    /// <summary>A wing of the given blade depth on two posts of the given height.</summary>
    static MeshData Wing(float depth, float height, float span)
    {
        var m = new MeshData();
        m.AddBox(new Vector3(0f, height + 0.03f, 0f), new Vector3(span, 0.04f, depth + 0.18f), Dark);
        if (height > 0f)
            foreach (float x in new[] { -span * 0.35f, span * 0.35f })
                m.AddBox(new Vector3(x, height * 0.5f, 0f), new Vector3(0.05f, height, 0.08f), Dark);
        return m;
    }

    static MeshData Cage()
    {
        var m = new MeshData();
        foreach (float x in new[] { -0.6f, 0.6f })
            m.AddBox(new Vector3(x, 0.05f, 0.3f), new Vector3(0.07f, 0.1f, 1.0f), Metal);
        m.AddBox(new Vector3(0f, 0.08f, -0.15f), new Vector3(1.3f, 0.07f, 0.07f), Metal);
        m.AddBox(new Vector3(0f, 0.08f, 0.75f), new Vector3(1.3f, 0.07f, 0.07f), Metal);
        return m;
    }
}
