using System.Globalization;
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Garage;

/// <summary>
/// The catalogue of every player car, grouped by class: an icon, the name and, while locked, the price;
/// each group counts its owned cars, and so does the whole list. Picking a car shows it on the car screen.
/// </summary>
public sealed class UICarCatalog : Component
{
    static UICarCatalog? instance;
    public static UICarCatalog? I => SceneLookup.Find(ref instance, includeInactive: true);

    /// <summary>One parent per car group (by <see cref="CarType"/>); the element template sits under group 0's.</summary>
    public Transform?[] carGroupParents = [];
    public Text?[] txtCarGroupOwned = [];
    public SceneObject? elementTemplate;
    public Text? txtTotal;
    public UICarCatalogCarElement?[] elementsCar = [];
    public int[] owned = [];
    public int ownedTotal;
    /// <summary>What to do once a car is picked: the screen that holds the catalogue closes it.</summary>
    public Action? onPicked;

    protected override void OnWake() => instance = this;

    protected override void OnStart()
    {
        var cars = Cars.I?.playerCars ?? [];
        owned = new int[carGroupParents.Length];
        elementsCar = new UICarCatalogCarElement?[cars.Length];
        for (int i = 0; i < cars.Length && elementTemplate != null; i++)
        {
            int group = Group(cars[i]);
            if (group < 0) { Log.Warning($"[UICarCatalog] No group {cars[i].typeCar} for {cars[i]}; it is left out."); continue; }
            var e = World.Instantiate(elementTemplate, carGroupParents[group]).GetComponent<UICarCatalogCarElement>()!;
            e.Transform.LocalScale = Vector3.One;
            e.Owner.SetActive(true);
            e.indexCar = i;
            e.catalog = this;
            if (e.imgIcon != null) e.imgIcon.Sprite = CarIcons.Of(World).For(i);
            if (e.txtName != null) e.txtName.Value = cars[i].carName;
            bool locked = Cars.CarLocked(cars[i].saveID);
            if (e.txtPrice != null)
            {
                e.txtPrice.Value = cars[i].carCost.ToString(CultureInfo.InvariantCulture);
                e.txtPrice.Owner.SetActive(locked);
            }
            if (!locked) owned[group]++;
            elementsCar[i] = e;
        }
        elementTemplate?.SetActive(false);
        ownedTotal = 0;
        for (int j = 0; j < owned.Length; j++)
        {
            WriteGroup(j);
            ownedTotal += owned[j];
        }
        WriteTotal(cars.Length);
    }

    int Group(PlayerCar car)
    {
        int g = (int)car.typeCar;
        return (uint)g < (uint)carGroupParents.Length && carGroupParents[g] != null ? g : -1;
    }

    // Group 0's parent also holds the element template, which is no car.
    void WriteGroup(int j)
    {
        if ((uint)j >= (uint)txtCarGroupOwned.Length || txtCarGroupOwned[j] == null || carGroupParents[j] == null) return;
        int c = carGroupParents[j]!.ChildCount - (j == 0 ? 1 : 0);
        txtCarGroupOwned[j]!.Value = owned[j] + "/" + c;
    }

    void WriteTotal(int cars)
    {
        if (txtTotal != null) txtTotal.Value = ownedTotal + "/" + cars;
    }

    public void SelectCar(UICarCatalogCarElement c)
    {
        UICars.I?.SwitchToCar(c.indexCar);
        if (onPicked != null) onPicked();
        else Owner.SetActive(false);
    }

    /// <summary>A car was just unlocked: its price goes and its group and the total count one more.</summary>
    public void OnCarUnlock(int i)
    {
        var cars = Cars.I?.playerCars ?? [];
        if ((uint)i >= (uint)cars.Length || (uint)i >= (uint)elementsCar.Length) return;
        int group = Group(cars[i]);
        if (group < 0 || group >= owned.Length) return;
        owned[group]++;
        ownedTotal++;
        elementsCar[i]?.txtPrice?.Owner.SetActive(false);
        WriteGroup(group);
        WriteTotal(cars.Length);
    }

    public void ReloaduI() { }
}

public sealed class UICarCatalogCarElement : Component
{
    public Image? imgIcon;
    public Text? txtName, txtPrice;
    public int indexCar;
    public UICarCatalog? catalog;

    protected override void OnWake() => GetComponent<Button>()?.OnClick.AddListener(Select);

    public void Select() => catalog?.SelectCar(this);
}

/// <summary>Stacks the catalogue's groups downward, 50 units apart, and grows the scroll content to fit.</summary>
public sealed class UICarCatalogLayout : Component
{
    public sealed class CatalogClass
    {
        public RectTransform? parent;
        public RectTransform? carGroup;
    }

    public CatalogClass[] classes = [];
    RectTransform? own;

    protected override void OnWake() => own = GetComponent<RectTransform>();

    protected override void OnLateFrame()
    {
        float s = 0f;
        foreach (var c in classes)
        {
            if (c.parent == null || c.carGroup == null) continue;
            c.parent.AnchoredPosition = new Vector2(c.parent.AnchoredPosition.X, -s);
            s += MathF.Truncate(c.carGroup.SizeDelta.Y) + 50f;
        }
        if (own != null) own.SizeDelta = new Vector2(0f, s);
    }
}
