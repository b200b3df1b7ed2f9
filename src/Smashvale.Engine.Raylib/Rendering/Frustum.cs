/*
 * Tests bounding spheres against a camera's view. Set must run for the camera first, as SeesSphere
 * reads the planes it leaves behind.
 */
using System.Numerics;

namespace Smashvale.Engine.Raylib.Rendering;

/// <summary>The six planes of a view-projection matrix, for skipping meshes out of view.</summary>
internal sealed class Frustum
{
    readonly Vector4[] planes = new Vector4[6];

    /// <summary>From a row-vector view-projection matrix (clip = p × M).</summary>
    public void Set(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // A point is inside when -w <= x, y, z <= w, so each sum or difference is positive on the
        // inner side.
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            // Unit normals make the plane result a true distance, comparable with a radius.
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0f) planes[i] /= len;
        }
    }

    public bool SeesSphere(Vector3 center, float radius)
    {
        // A mesh without usable bounds is kept, not culled.
        if (float.IsInfinity(radius) || float.IsNaN(radius)) return true;
        foreach (var p in planes)
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        return true;
    }
}
