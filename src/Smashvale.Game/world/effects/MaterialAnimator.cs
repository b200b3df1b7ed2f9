/*
 * Moves the main texture offset of one material each frame by reading two curves. OnStart picks
 * the material and remembers its offset, OnFrame advances a separate clock per axis and writes the
 * result, and OnDestroy puts the offset back on a shared material. Without a renderer the material
 * stays null and the later steps do nothing.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Effects;

/// <summary>How a curve is read beyond its last key.</summary>
public enum CurveWrap
{
    /// <summary>Held at the ends.</summary>
    Once,
    Loop,
    PingPong,
}

/// <summary>Scrolls a material's main texture along two curves of offset over time.</summary>
public sealed class MaterialAnimator : Component
{
    public int materialId;
    public bool createMaterialCopy = true;
    /// <summary>Curve time per second on x and y.</summary>
    public Vector2 offsetSpeed;
    public AnimationCurve curveX = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public CurveWrap wrapModeX = CurveWrap.Once;
    public AnimationCurve curveY = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public CurveWrap wrapModeY = CurveWrap.Once;
    public Material? m;
    public float tX, tY;
    public Vector2 originalOffset;
    public Vector2 tmp;

    protected override void OnStart()
    {
        var r = GetComponent<Renderer>();
        m = r == null ? null : createMaterialCopy ? r.GetMaterial(materialId) : r.GetSharedMaterial(materialId);
        if (m != null) originalOffset = m.MainTextureOffset;
        tX = tY = 0f;
    }

    protected override void OnFrame()
    {
        if (m == null) return;
        float dt = World.Clock.DeltaTime;
        tmp = Vector2.Zero;
        // An axis with zero speed keeps its clock still and writes 0, since tmp was just cleared.
        if (offsetSpeed.X != 0f) { tX += dt * offsetSpeed.X; tmp.X = Evaluate(curveX, wrapModeX, tX); }
        if (offsetSpeed.Y != 0f) { tY += dt * offsetSpeed.Y; tmp.Y = Evaluate(curveY, wrapModeY, tY); }
        m.MainTextureOffset = tmp;
    }

    protected override void OnDestroy()
    {
        // A shared material outlives this component, so its starting offset is restored.
        if (m != null && !createMaterialCopy) m.MainTextureOffset = originalOffset;
    }

    static float Evaluate(AnimationCurve curve, CurveWrap wrap, float t)
    {
        if (curve.Length == 0) return 0f;
        float start = curve[0].Time, span = curve[curve.Length - 1].Time - start;
        // Folds t into the key range, which needs a positive span. With keys from 1 to 3, t = 3.5
        // reads 1.5 under Loop and 2.5 under PingPong.
        if (span > 0f && wrap != CurveWrap.Once)
            t = start + (wrap == CurveWrap.Loop ? Mathf.Repeat(t - start, span) : Mathf.PingPong(t - start, span));
        return curve.Evaluate(t);
    }
}
