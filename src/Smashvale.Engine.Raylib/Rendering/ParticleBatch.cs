using System.Numerics;
using Raylib_cs;
using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.Raylib.Rendering;

/// <summary>
/// Billboards of particle systems: a quad per particle facing the camera, written into reused arrays and
/// drawn in one call per 16 383 particles (the 16-bit index range). One batch serves every system in turn.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    public const int MaxPerDraw = GpuMesh.MaxChunkVertices / 4;

    readonly int capacity;
    readonly Vector3[] positions;
    readonly Color32[] colors;
    uint vao, positionBuffer, uvBuffer, normalBuffer, colorBuffer, elementBuffer;

    public ParticleBatch(int particles)
    {
        capacity = Math.Clamp(particles, 1, MaxPerDraw);
        int n = capacity * 4;
        positions = new Vector3[n];
        colors = new Color32[n];
        var uvs = new Vector2[n];
        var normals = new Vector3[n];
        var indices = new ushort[capacity * 6];
        for (int q = 0; q < capacity; q++)
        {
            uvs[q * 4] = new Vector2(0, 0); uvs[q * 4 + 1] = new Vector2(0, 1);
            uvs[q * 4 + 2] = new Vector2(1, 1); uvs[q * 4 + 3] = new Vector2(1, 0);
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        positionBuffer = Buffer(0, positions, 3, Rlgl.FLOAT, false, true);
        uvBuffer = Buffer(1, uvs, 2, Rlgl.FLOAT, false, false);
        normalBuffer = Buffer(2, normals, 3, Rlgl.FLOAT, false, false);
        colorBuffer = Buffer(3, colors, 4, Rlgl.UNSIGNED_BYTE, true, true);
        fixed (ushort* p = indices) elementBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public int Capacity => capacity;

    static uint Buffer<T>(uint location, T[] data, int components, int type, bool normalized, bool dynamic) where T : unmanaged
    {
        uint id;
        fixed (T* p = data) id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), dynamic);
        Rlgl.SetVertexAttribute(location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    /// <summary>
    /// Writes and draws the system's live particles facing a camera with these right and up axes; returns the particles drawn.
    /// One wholly out of <paramref name="frustum"/> (when given), or wholly see-through, would leave no mark: it is not written at all.
    /// </summary>
    public int Draw(ParticleSystem system, Vector3 right, Vector3 up, Frustum? frustum)
    {
        var live = system.Particles;
        int drawn = 0, next = 0;
        while (next < live.Length)
        {
            int n = 0;
            for (; next < live.Length && n < capacity; next++)
            {
                ref readonly var p = ref live[next];
                float half = system.CurrentSize(p) * 0.5f;
                Color32 c = system.CurrentColor(p);
                // The square turned any way stays within the circle through its corners.
                if (frustum != null && (c.A == 0 || !frustum.SeesSphere(p.Position, half * 1.4142136f))) continue;
                var r = right * half;
                var u = up * half;
                if (p.Rotation != 0f)
                {
                    var (sin, cos) = MathF.SinCos(p.Rotation * MathX.Mathf.Deg2Rad);
                    (r, u) = (r * cos + u * sin, u * cos - r * sin);
                }
                int v = n * 4;
                positions[v] = p.Position - r - u;
                positions[v + 1] = p.Position - r + u;
                positions[v + 2] = p.Position + r + u;
                positions[v + 3] = p.Position + r - u;
                colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
                n++;
            }
            if (n == 0) break;
            fixed (Vector3* pp = positions) Rlgl.UpdateVertexBuffer(positionBuffer, pp, n * 4 * sizeof(Vector3), 0);
            fixed (Color32* cp = colors) Rlgl.UpdateVertexBuffer(colorBuffer, cp, n * 4 * sizeof(Color32), 0);
            Rlgl.EnableVertexArray(vao);
            Rlgl.DrawVertexArrayElements(0, n * 6, null);
            Rlgl.DisableVertexArray();
            drawn += n;
        }
        return drawn;
    }

    public void Dispose()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(uvBuffer);
        Rlgl.UnloadVertexBuffer(normalBuffer);
        Rlgl.UnloadVertexBuffer(colorBuffer);
        Rlgl.UnloadVertexBuffer(elementBuffer);
        Rlgl.UnloadVertexArray(vao);
        vao = 0;
    }
}
