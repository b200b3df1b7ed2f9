using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Traffic;

/// <summary>
/// A point of a road graph with its outgoing connections, straight or quadratic curves. Walkers ride the
/// connections; the node's position and rotation are those of its object.
/// </summary>
public sealed class Node : Component
{
    public enum Type { Linear = 0, Spline = 1 }

    /// <summary>One outgoing connection: its kind, the control point of a curve, its target and its length.</summary>
    public struct NodeConnection
    {
        public Type type;
        public Transform? p1;
        public Node? node;
        public float connectionLength;
    }

    public NodeConnection[] next = [];
    /// <summary>Bank angle of the road here, degrees (0 flat); a car's roll blends between a connection's two ends.</summary>
    public float angle;

    public Vector3 position => Transform.Position;
    public Quaternion rotation => Transform.Rotation;

    /// <summary>Chords summed for a curve's length.</summary>
    public const int LengthChords = 100;

    protected override void OnWake() => MeasureConnections();

    /// <summary>Every connection's length: the straight distance, or a curve's 100 chords.</summary>
    public void MeasureConnections()
    {
        for (int i = 0; i < next.Length; i++)
        {
            ref var c = ref next[i];
            if (c.node == null) { c.connectionLength = 0f; continue; }
            c.connectionLength = c.type == Type.Spline && c.p1 != null
                ? GetConnectionLength(position, c.p1.Position, c.node.position)
                : Vector3.Distance(position, c.node.position);
        }
    }

    /// <summary>The point at <paramref name="t"/> (clamped) of connection <paramref name="i"/>.</summary>
    public Vector3 GetConnectionPoint(int i, float t)
    {
        ref var c = ref next[i];
        var p2 = c.node?.position ?? position;
        if (c.type == Type.Spline && c.p1 != null) return GetPoint(position, c.p1.Position, p2, t);
        return position + Mathf.Clamp01(t) * (p2 - position);
    }

    /// <summary>The unit direction of connection <paramref name="i"/> at <paramref name="t"/> (not clamped); zero when degenerate.</summary>
    public Vector3 GetDirection(int i, float t)
    {
        ref var c = ref next[i];
        var p2 = c.node?.position ?? position;
        if (c.type == Type.Spline && c.p1 != null) return GetDirection(position, c.p1.Position, p2, t);
        return Unit(p2 - position);
    }

    /// <summary>Straight-line distance to the target of connection <paramref name="i"/>, whatever its kind.</summary>
    public float GetConnectionLength(int i) => next[i].node is { } n ? Vector3.Distance(position, n.position) : 0f;

    /// <summary>The target of a connection drawn uniformly from <paramref name="rng"/>; null without connections.</summary>
    public Node? GetNextNodeRandom(Rng rng) => next.Length == 0 ? null : next[rng.Range(0, next.Length)].node;

    // ---------- the quadratic curve ----------

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Mathf.Clamp01(t);
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t) => 2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);

    public static Vector3 GetVelocity(Vector3 p0, Vector3 p1, Vector3 p2, float t) => GetFirstDerivative(p0, p1, p2, t);

    public static Vector3 GetDirection(Vector3 p0, Vector3 p1, Vector3 p2, float t) => Unit(GetFirstDerivative(p0, p1, p2, t));

    public static float GetConnectionLength(Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float sum = 0f;
        var last = p0;
        for (int i = 0; i < LengthChords; i++)
        {
            var p = GetPoint(p0, p1, p2, (i + 1) * (1f / LengthChords));
            sum += Vector3.Distance(last, p);
            last = p;
        }
        return sum;
    }

    static Vector3 Unit(Vector3 v)
    {
        float len = v.Length();
        return len <= 1e-5f ? Vector3.Zero : v / len;
    }
}
