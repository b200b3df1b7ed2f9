using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Game.Core;

namespace Smashvale.Game.Content.Cars;

/// <summary>One body style: its body's proportions, its cars' handling figures, and a paint or light bar of its own.</summary>
public sealed class BodyStyle
{
    public string name = "";
    /// <summary>The body; null when <see cref="shapeFrom"/> names the style whose body this one borrows.</summary>
    public CarShape? shape;
    public string? shapeFrom;
    public CarTuning? handling;
    /// <summary>A paint every car of the style wears until dressed (the police car's, the tank's); null for the line-up's.</summary>
    public Color? paint;
    public bool lightBar;
}

/// <summary>How much faster and stronger a car is up the catalogue classes.</summary>
public sealed class ClassRaise
{
    public float maxSpeedPerClass = 6f;
    public float torqueFactor = 1.18f;
    public float torquePerClass = 0.06f;
    /// <summary>The class a Special car counts as.</summary>
    public int specialClass = 2;
}

/// <summary>The physics wheels' tyres along and across their rolling direction.</summary>
public sealed class TyreSet
{
    public FrictionCurve forward;
    public FrictionCurve sideways;
}

/// <summary>
/// The body styles of the cars, beside the car database: each car's entry names its style ("bodyStyle"), and
/// its template is built from that style's shape and handling, raised by the car's class. Read from the data
/// asset "CarBodies".
/// </summary>
public sealed class CarBodies : IDataAsset
{
    public BodyStyle[] styles = [];
    /// <summary>The style a car of an unknown style is built as.</summary>
    public string fallback = "Sedan";
    public ClassRaise classRaise = new();
    public TyreSet tyres = new();

    readonly Dictionary<string, BodyStyle> byName = new(StringComparer.Ordinal);

    static readonly DataAssetSlot<CarBodies> slot = new(nameof(CarBodies));

    /// <summary>The cached asset, else loaded from the data-asset folder and cached.</summary>
    public static CarBodies? I => slot.CachedOrLoad();

    void IDataAsset.OnLoaded()
    {
        foreach (var s in styles)
            if (!byName.TryAdd(s.name, s)) Log.Warning($"[CarBodies] The body style '{s.name}' is listed twice; the first one is used.");
        foreach (var s in styles)
        {
            if (s.shape != null) s.shape = s.shape with { Style = s.name };
            else if (s.shapeFrom != null && byName.TryGetValue(s.shapeFrom, out var from) && from.shape != null) s.shape = from.shape;
        }
        foreach (var s in styles)
        {
            if (s.shape == null) Log.Error($"[CarBodies] The body style '{s.name}' has no body (shape or shapeFrom); its cars are built as '{fallback}'.");
            if (s.handling == null) Log.Error($"[CarBodies] The body style '{s.name}' has no handling figures; its cars drive as '{fallback}'.");
        }
        if (tyres.forward.ExtremumValue <= 0f || tyres.sideways.ExtremumValue <= 0f)
            throw new InvalidOperationException("the tyres have no grip (an extremum value of 0)");
        if (!byName.ContainsKey(fallback) || byName[fallback].shape == null || byName[fallback].handling == null)
            throw new InvalidOperationException($"the fallback body style '{fallback}' is missing or incomplete");
    }

    /// <summary>The body of the style of that name in the current world's data (the fallback's for an unknown one).</summary>
    public static CarShape Shape(string name) => (I ?? throw new InvalidOperationException("the body styles did not load")).Style(name).shape!;

    /// <summary>The style of that name; the fallback style, logged, for an unknown or incomplete one.</summary>
    public BodyStyle Style(string? name)
    {
        if (name != null && byName.TryGetValue(name, out var s) && s.shape != null && s.handling != null) return s;
        LogOnce.Warning($"[CarBodies] No body style '{name}'; building a {fallback.ToLowerInvariant()}.");
        return byName[fallback];
    }

    /// <summary>The handling figures of a style for a car of <paramref name="type"/>, on the tyres of the set.</summary>
    public CarTuning Tuning(BodyStyle style, CarType type)
    {
        var t = style.handling ?? Style(fallback).handling!;
        int level = type == CarType.Special ? classRaise.specialClass : (int)type;
        return t with
        {
            MaxSpeed = t.MaxSpeed + classRaise.maxSpeedPerClass * level,
            EngineTorque = t.EngineTorque * classRaise.torqueFactor * (1f + classRaise.torquePerClass * level),
            ForwardTyre = tyres.forward,
            SidewaysTyre = tyres.sideways,
        };
    }
}
