using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Navigation;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Garage;

/// <summary>One option of a customisation grid: its picture, lock, button, index and the worn and focus marks.</summary>
public class UICustomizationOptionElement : Component
{
    public Image? image;
    public Image? locked;
    public Button? button;
    public int index;
    public SceneObject? borderSelected, borderHighlighted;
    public UICustomizationOptionPanel? panel;

    public bool IsLockedShown => locked is { Enabled: true };

    protected override void OnWake()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(Pick);
    }

    /// <summary>The option's button: the panel applies it or offers it for sale.</summary>
    public void Pick() => panel?.Pick(this);
}

public sealed class UICustomizationColorElement : UICustomizationOptionElement
{
    public Image? color { get => image; set => image = value; }
    public int colorIndex { get => index; set => index = value; }
}

public sealed class UICustomizationDecalElement : UICustomizationOptionElement
{
    public int decalIndex { get => index; set => index = value; }
}

public sealed class UICustomizationWheelElement : UICustomizationOptionElement
{
    public int wheelIndex { get => index; set => index = value; }
}

/// <summary>
/// A grid of paid options built from the customisation database: option 0 is always free, every other
/// option is bought once with coins through the unlock panel and is then free for every car. Each change
/// is applied to the car on show and saved at once.
/// </summary>
public abstract class UICustomizationOptionPanel : Component
{
    public SceneObject? elementTemplate;
    public SceneObject? unlockPanel;
    public Image? unlockPanelImage;
    public Text? unlockPanelText;
    public UINavigationOptionGrid? nav;
    public bool setup;
    public int unlockIndex = -1;
    public readonly List<UICustomizationOptionElement> elements = [];
    /// <summary>Where the scene puts option i on the grid (the panel itself only makes the elements).</summary>
    public Action<int, UICustomizationOptionElement>? placeElement;

    protected static CarCustomization? Db => CarCustomization.I;
    protected static CarInfo? Car => CarsGarage.currentCarInfo;

    public abstract int Count { get; }
    protected abstract int Price(int i);
    protected abstract bool Saved(int i);
    protected abstract void SaveUnlock(int i);
    protected abstract int Worn(CarInfo car);
    protected abstract void Apply(CarInfo car, int i);
    /// <summary>Paints the option's picture (a swatch or a sprite) onto <paramref name="img"/>.</summary>
    protected abstract void Show(Image img, int i);

    /// <summary>Option 0 is never locked.</summary>
    public bool Locked(int i) => i != 0 && !Saved(i);

    protected override void OnStart() => Setup();

    protected override void OnEnable()
    {
        if (setup) ReloadUI();
    }

    public virtual void Setup()
    {
        if (setup || elementTemplate == null) return;
        int worn = Car is { } car ? Worn(car) : 0;
        for (int i = 0; i < Count; i++)
        {
            var e = World.Instantiate(elementTemplate, elementTemplate.Transform.Parent).GetComponent<UICustomizationOptionElement>()!;
            e.Transform.LocalScale = Vector3.One;
            e.Owner.SetActive(true);
            e.panel = this;
            e.index = i;
            if (e.image != null) Show(e.image, i);
            e.borderHighlighted?.SetActive(false);
            placeElement?.Invoke(i, e);
            elements.Add(e);
        }
        elementTemplate.SetActive(false);
        setup = true;
        Refresh(worn);
        nav?.Setup();
    }

    /// <summary>An option's button: a locked one the coins cover opens the unlock panel; an owned one is worn at once.</summary>
    public void Pick(UICustomizationOptionElement c)
    {
        int i = c.index;
        if (Locked(i))
        {
            if (Serialization.GetCoins() >= Price(i))
            {
                if (unlockPanelImage != null) Show(unlockPanelImage, i);
                if (unlockPanelText != null) unlockPanelText.Value = "Unlock for " + Price(i) + "$?";
                unlockIndex = i;
                unlockPanel?.SetActive(true);
            }
        }
        else if (Car is { } car) Apply(car, i);
        ReloadUI();
    }

    /// <summary>The unlock panel's confirm: buys the offered option once, and only while the coins still cover it.</summary>
    public void Confirm()
    {
        int i = unlockIndex;
        unlockIndex = -1;
        if ((uint)i >= (uint)Count || !Locked(i) || Serialization.GetCoins() < Price(i)) { ReloadUI(); return; }
        Serialization.SetCoins(Serialization.GetCoins() - Price(i));
        SaveUnlock(i);
        if (i < elements.Count && elements[i].locked != null) elements[i].locked!.Enabled = false;
        if (Car is { } car) Apply(car, i);
        ReloadUI();
    }

    public void ReloadUI() => Refresh(Car is { } car ? Worn(car) : 0);

    void Refresh(int worn)
    {
        int coins = Serialization.GetCoins();
        for (int j = 0; j < elements.Count; j++)
        {
            var e = elements[j];
            bool locked = Locked(j);
            if (e.locked != null) e.locked.Enabled = locked;
            e.index = j;
            e.borderSelected?.SetActive(j == worn);
            if (e.button != null) e.button.Interactable = !locked || coins >= Price(j);
        }
    }
}

public sealed class UICustomizationColors : UICustomizationOptionPanel
{
    public enum ColorablePart { Body = 0, Decal = 1, Windows = 2 }

    public UIColorablePartSelect?[] colorables = [];
    public ColorablePart colorablePart;

    public override int Count => Db?.colors.Length ?? 0;
    protected override int Price(int i) => Db!.colors[i].unlockPrice;
    protected override bool Saved(int i) => !Serialization.ColorLocked(i);
    protected override void SaveUnlock(int i) => Serialization.ColorUnlock(i);

    protected override int Worn(CarInfo car) => colorablePart switch
    {
        ColorablePart.Decal => car.GetDecalColorIndex(),
        ColorablePart.Windows => car.GetWindowColorIndex(),
        _ => car.GetBodyColorIndex(),
    };

    protected override void Apply(CarInfo car, int i) => SetColorOn(car, i);

    protected override void Show(Image img, int i)
    {
        img.Color = Db!.colors[i].color;
    }

    public override void Setup()
    {
        if (setup) return;
        SetColorablePart((int)ColorablePart.Body);
        base.Setup();
    }

    public void SetColorablePart(UIColorablePartSelect cp) => SetColorablePart((int)cp.colorablePart);

    /// <summary>Chooses the part whose colour the grid shows and sets; only the worn mark moves.</summary>
    public void SetColorablePart(int cp)
    {
        colorablePart = (ColorablePart)Math.Clamp(cp, 0, 2);
        for (int j = 0; j < colorables.Length; j++) colorables[j]?.borderSelected?.SetActive(j == (int)colorablePart);
        ReloadUI();
    }

    public void SetColor(UICustomizationColorElement c) => Pick(c);

    /// <summary>Paints colour option <paramref name="i"/> on the chosen part of the car on show, unchecked.</summary>
    public void SetColor(int i)
    {
        if (Car is { } car) SetColorOn(car, i);
    }

    void SetColorOn(CarInfo car, int i)
    {
        var c = Db?.ColorAt(i)?.color;
        if (c == null) return;
        switch (colorablePart)
        {
            case ColorablePart.Decal: car.SetDecalColor(c.Value, true); break;
            case ColorablePart.Windows: car.SetWindowColor(c.Value, true); break;
            default: car.SetBodyColor(c.Value, true); break;
        }
    }

    public void UnlockColor() => Confirm();
}

public sealed class UIColorablePartSelect : Component
{
    public UICustomizationColors.ColorablePart colorablePart;
    public SceneObject? borderSelected;
}

public sealed class UICustomizationDecal : UICustomizationOptionPanel
{
    public override int Count => Db?.decals.Length ?? 0;
    protected override int Price(int i) => Db!.decals[i].unlockPrice;
    protected override bool Saved(int i) => !Serialization.DecalLocked(i);
    protected override void SaveUnlock(int i) => Serialization.DecalUnlock(i);
    protected override int Worn(CarInfo car) => car.GetDecalIndex();
    protected override void Apply(CarInfo car, int i) => car.SetDecal(i, true);

    protected override void Show(Image img, int i)
    {
        if (Db!.decals[i].Texture is { } tex) img.Sprite = Sprite.FromTexture(tex);
        img.Color = Color.White;
    }

    public void SetDecal(UICustomizationDecalElement w) => Pick(w);
    public void UnlockDecal() => Confirm();
}

public sealed class UICustomizationWheels : UICustomizationOptionPanel
{
    /// <summary>The picture of each wheel set, made by the scene (a render of its model).</summary>
    public Func<int, Sprite?>? wheelPicture;

    public override int Count => Db?.wheels.Length ?? 0;
    protected override int Price(int i) => Db!.wheels[i].unlockPrice;
    protected override bool Saved(int i) => !Serialization.WheelLocked(i);
    protected override void SaveUnlock(int i) => Serialization.WheelUnlock(i);
    protected override int Worn(CarInfo car) => car.GetWheelIndex();

    protected override void Apply(CarInfo car, int i)
    {
        var path = Db!.wheels[i].prefab;
        car.SetWheels(string.IsNullOrEmpty(path) ? null : Engine.Assets.Resources.LoadTemplate(path), i);
    }

    protected override void Show(Image img, int i)
    {
        if (wheelPicture?.Invoke(i) is { } s) img.Sprite = s;
        img.Color = Color.White;
    }

    public void SetWheel(UICustomizationWheelElement w) => Pick(w);
    public void UnlockWheel() => Confirm();
}
