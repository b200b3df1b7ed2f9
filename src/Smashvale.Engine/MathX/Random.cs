using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.MathX;

/// <summary>
/// The current world's uniform generator, for game code that draws numbers statically. Game files that
/// also import System name it through an alias (<c>using Random = Smashvale.Engine.MathX.Random;</c>).
/// </summary>
public static class Random
{
    static Rng Generator => World.Current.Random;

    public static int Range(int min, int maxExclusive) => Generator.Range(min, maxExclusive);
    public static float Range(float min, float maxInclusive) => Generator.Range(min, maxInclusive);
    public static float Value => Generator.Value;
    public static Vector3 InsideUnitSphere => Generator.InsideUnitSphere;
    public static Vector3 OnUnitSphere => Generator.OnUnitSphere;
    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle;
    public static Quaternion RotationUniform => Generator.RotationUniform;
    public static void SetSeed(int seed) => Generator.SetSeed(seed);
}
