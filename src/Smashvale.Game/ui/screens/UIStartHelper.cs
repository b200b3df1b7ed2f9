using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Screens;

/// <summary>Puts a panel in place (filling its anchors) and hides it when it is created, so panels start in place and hidden.</summary>
public sealed class UIStartHelper : Component
{
    public bool resetPosition = true;
    public bool disable = true;

    protected override void OnWake()
    {
        if (resetPosition && GetComponent<RectTransform>() is { } rt)
        {
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
        }
        Owner.SetActive(!disable);
    }
}
