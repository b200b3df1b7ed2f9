using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Screens;

/// <summary>Makes a screen of a match from its template: a child of the canvas at its own local place, scale 1.</summary>
public static class ScreenSetup
{
    public static T Create<T>(ObjectTemplate template, Transform canvas) where T : Component
    {
        var obj = template.Instantiate(canvas.Owner.World ?? World.Current, canvas);
        obj.Transform.LocalScale = Vector3.One;
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"The screen template '{template.Name}' has no {typeof(T).Name}.");
    }
}
