using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Effects;

/// <summary>Marks a point with a reflection cubemap; the swappers pick the nearest one.</summary>
public sealed class CubePoint : Component
{
    public string cubePointName = "Name";
    public Texture? cubemaps;
}

/// <summary>Gives its renderer's material the reflection of the nearest cubemap point, every physics step.</summary>
public sealed class CubeSwapper : Component
{
    public const string CubemapTag = "Cubemap", CubeProperty = "_Cube";

    [ThreadStatic] static SceneObject[]? points;
    [ThreadStatic] static SceneObject? closestPoint;

    /// <summary>The scene objects tagged "Cubemap", collected again by every new swapper.</summary>
    public static SceneObject[] cubePoints { get => points ?? []; set => points = value; }
    public static SceneObject? closest { get => closestPoint; set => closestPoint = value; }

    public float distance;
    public Vector3 diff;

    protected override void OnWake()
    {
        Log.Info(Owner.Name);
        cubePoints = World.FindAllWithTag(CubemapTag).ToArray();
    }

    protected override void OnPhysicsStep()
    {
        var pos = Transform.Position;
        SceneObject? best = null;
        float bestSq = float.MaxValue;
        foreach (var p in cubePoints)
        {
            if (p == null || !p.IsAlive) continue;
            diff = p.Transform.Position - pos;
            distance = diff.LengthSquared();
            if (distance < bestSq) { bestSq = distance; best = p; }
        }
        closest = best;
        if (best == null) return;
        var material = GetComponent<Renderer>()?.GetMaterial(0);
        material?.SetTexture(CubeProperty, best.GetComponent<CubePoint>()?.cubemaps);
    }
}
