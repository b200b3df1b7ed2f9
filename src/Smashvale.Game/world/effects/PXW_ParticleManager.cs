using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Effects;

/// <summary>A viewer that shows one of its child effect objects at a time, with the shown one's name; its buttons step through them.</summary>
public sealed class PXW_ParticleManager : Component
{
    public int pLength;
    public int pCurrent;
    public Text? pText;
    public int pTest;
    public SceneObject[] particles = [];
    public bool disableObject;
    public SceneObject? goToDisable;

    protected override void OnStart()
    {
        var kids = Transform.Children;
        particles = new SceneObject[kids.Count];
        for (int i = 0; i < kids.Count; i++) particles[i] = kids[i].Owner;
        pLength = particles.Length;
        pCurrent = 0;
        for (int i = 0; i < pLength; i++) particles[i].SetActive(i == 0);
        ShowName();
        if (disableObject) goToDisable?.SetActive(false);
    }

    /// <summary>Shows the next effect (after the last, the first).</summary>
    public void GoForward() => Show(pCurrent + 1);

    /// <summary>Shows the previous effect (before the first, the last).</summary>
    public void GoBackward() => Show(pCurrent - 1);

    void Show(int index)
    {
        if (pLength == 0) return;
        particles[pCurrent].SetActive(false);
        pCurrent = ((index % pLength) + pLength) % pLength;
        particles[pCurrent].SetActive(true);
        ShowName();
    }

    void ShowName()
    {
        if (pText != null && pLength > 0) pText.Value = particles[pCurrent].Name;
    }
}
