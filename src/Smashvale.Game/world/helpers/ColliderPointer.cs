using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Helpers;

/// <summary>What an object under the pointer hears: the pointer entering, leaving, pressed and released on it.</summary>
public interface IColliderPointerHandler
{
    void PointerEnter();
    void PointerExit();
    void PointerDown();
    void PointerUp();
    /// <summary>Released over the object it was pressed on.</summary>
    void PointerUpAsButton();
}

/// <summary>
/// Picks the collider under the mouse with a ray from the first drawing camera and sends pointer events to
/// the handlers on its object.
/// </summary>
public sealed class ColliderPointer : Component
{
    public float maxDistance = 1000f;

    readonly List<Camera> cameras = [];
    readonly List<IColliderPointerHandler> handlers = [];
    SceneObject? hovered, pressed;

    protected override void OnFrame()
    {
        GraphicsScene.Of(World).GetDrawingCameras(cameras);
        SceneObject? over = null;
        if (cameras.Count > 0)
        {
            var m = Input.MousePosition;
            var ray = cameras[0].ScreenPointToRay(new Vector3(m.X, m.Y, 0f));
            if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, maxDistance)) over = hit.Collider.Owner;
        }
        if (over != hovered)
        {
            Send(hovered, h => h.PointerExit());
            hovered = over;
            Send(hovered, h => h.PointerEnter());
        }
        if (Input.GetMouseButtonDown(0) && hovered != null) { pressed = hovered; Send(pressed, h => h.PointerDown()); }
        if (Input.GetMouseButtonUp(0) && pressed != null)
        {
            Send(pressed, h => h.PointerUp());
            if (pressed == hovered) Send(pressed, h => h.PointerUpAsButton());
            pressed = null;
        }
    }

    void Send(SceneObject? o, Action<IColliderPointerHandler> call)
    {
        if (o == null || !o.IsAlive) return;
        handlers.Clear();
        o.GetComponents(handlers);
        foreach (var h in handlers) if (h is not Component { IsActiveAndEnabled: false }) call(h);
    }
}
