using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Garage;
using Smashvale.Game.Menu;
using Smashvale.Game.Navigation;
using Smashvale.Game.Vehicles.Weapons;

namespace Smashvale.Game.Content.Menu;

/// <summary>
/// The garage's loadout: nitro, a rocket and a bomb for the next match, each got with a rewarded ad, and the
/// list of attachments fitted on the car (each unlocked once by a rewarded ad).
/// </summary>
public static class LoadoutScreen
{
    static readonly Vector2 CardAt = new(330f, -30f);
    static readonly Vector2 ItemSize = new(160f, 120f);
    static readonly Vector2 EntrySize = new(160f, 140f);
    static readonly Color Ready = new(0.45f, 0.9f, 0.45f);

    /// <summary>The attachments by id, in the order the car templates carry them.</summary>
    static readonly (string name, Func<float, float, float> picture)[] Attachments =
    [
        ("RAM BAR", RamBar),
        ("ROOF SPIKES", RoofSpikes),
        ("SIDE BLADES", SideBlades),
    ];

    public static SceneObject Build(Transform root, UIMain main, Action backToCarScreen)
    {
        var panel = UiBuild.Fill("LoadoutPanel", root).Owner;
        var card = MenuKit.CardPanel("LoadoutCard", panel.Transform, UiBuild.Centre, CardAt, new Vector2(560f, 600f));
        MenuKit.Title(card.Transform, "LOADOUT", -18f);
        MenuKit.Caption(card.Transform, "NextMatch", "FOR THE NEXT MATCH", UiBuild.TopCentre, new Vector2(0f, -76f), new Vector2(500f, 30f), 22f, HudKit.Muted);

        // The weapon buttons: child 2 asks for an ad while the weapon is missing, child 3 shows it ready.
        var weapons = card.Owner.AddComponent<WeaponUI>();
        var rocket = Item(card.Transform, "GetRocket", -180f, -112f, "ROCKET", () => weapons.GetWeapon(0));
        AddLooks(rocket.Transform, ("Ad", "WATCH AN AD", MenuKit.Gold), ("Owned", "READY", Ready));
        var bomb = Item(card.Transform, "GetBomb", 0f, -112f, "BOMB", () => weapons.GetWeapon(1));
        AddLooks(bomb.Transform, ("Ad", "WATCH AN AD", MenuKit.Gold), ("Owned", "READY", Ready));
        weapons.weaponUI = [rocket.Owner, bomb.Owner];

        // Nitro: child 0 is its owned look and child 2 its look asking for an ad; its name stays on top.
        NitroBtn? nitroBtn = null;
        var nitro = Item(card.Transform, "GetNitro", 180f, -112f, "READY", () => nitroBtn?.UnlockNitro());
        Caption(nitro.Transform).Color = Ready;
        AddLooks(nitro.Transform, ("Ad", "WATCH AN AD", MenuKit.Gold), ("Name", "NITRO", HudKit.Chalk));
        MoveDown(Caption(nitro.Transform));
        nitroBtn = nitro.Owner.AddComponent<NitroBtn>();

        MenuKit.Caption(card.Transform, "AttachmentCaption", "ATTACHMENT", UiBuild.TopCentre, new Vector2(0f, -256f), new Vector2(500f, 30f), 22f, HudKit.Muted);
        var list = UiBuild.Pinned("Attachments", card.Transform, UiBuild.TopCentre, new Vector2(0f, -292f), new Vector2(540f, 150f)).Transform;
        // Three entries of 160 with gaps of 16 centred in the 540 of the list.
        list.Owner.AddComponent<GridLayoutGroup>(l => { l.CellSize = EntrySize; l.Spacing = new Vector2(16f); l.Padding = new RectOffset(14, 14, 0, 0); });
        var template = AttachmentEntry(list);
        var upgrades = card.Owner.AddComponent<UpgradeItem>(u =>
        {
            u.template = template;
            u.upgradeCars = [.. Attachments.Select((a, id) => new UpgradeItem.UpgradeCar { id = id, image = Picture(id) })];
        });

        var back = MenuKit.Button("Back", card.Transform, UiBuild.BottomCentre, new Vector2(0f, 24f), new Vector2(260f, 56f), "BACK", MenuKit.ButtonColour, backToCarScreen, 26f);
        back.btnTrigger = UINavigationElement.ButtonTrigger.B;
        MenuKit.Row(rocket, bomb, nitro);
        rocket.down = bomb.down = nitro.down = back;
        back.up = bomb;
        card.Owner.AddComponent<UIAttachmentList>(f =>
        {
            f.list = upgrades;
            f.names = [.. Attachments.Select(a => a.name)];
            f.above = [rocket, bomb, nitro];
            f.back = back;
        });
        card.Owner.AddComponent<UINavigationMenu>(m => m.firstSelected = rocket);
        return panel;
    }

    static UINavigationElement Item(Transform parent, string name, float x, float y, string caption, Action onClick)
    {
        var nav = MenuKit.Button(name, parent, UiBuild.TopCentre, new Vector2(x, y), ItemSize, caption, MenuKit.ButtonColour, onClick, 26f);
        // The name in the top half, the ad or ready mark in the bottom half.
        var label = Caption(nav.Transform).Owner.GetComponent<RectTransform>()!;
        label.AnchorMin = new Vector2(0f, 0.5f);
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        label.AnchoredPosition = new Vector2(0f, -6f);
        return nav;
    }

    static Text Caption(Transform button) => button.Children[0].Owner.GetComponent<Text>()!;

    static void MoveDown(Text label)
    {
        var rt = label.Owner.GetComponent<RectTransform>()!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1f, 0.5f);
        rt.AnchoredPosition = new Vector2(0f, 6f);
        label.FontSize = 22f;
    }

    /// <summary>Adds the looks after the caption and the focus ring (children 0 and 1), in order: the first is child 2.</summary>
    static void AddLooks(Transform button, params (string name, string text, Color colour)[] looks)
    {
        foreach (var (name, text, colour) in looks)
        {
            bool top = name == "Name";
            var rt = UiBuild.Element(name, button, top ? new Vector2(0f, 0.5f) : Vector2.Zero, top ? Vector2.One : new Vector2(1f, 0.5f), UiBuild.Centre,
                new Vector2(0f, top ? -6f : 6f), Vector2.Zero);
            UiBuild.Text(rt, text, top ? 26f : 20f, colour, TextAnchor.MiddleCenter);
        }
    }

    /// <summary>An attachment entry: its name, picture, the armed mark, an unused selected mark, the lock badge and the focus ring.</summary>
    static SceneObject AttachmentEntry(Transform list)
    {
        var size = EntrySize;
        var rt = UiBuild.Pinned("Attachment", list, UiBuild.TopLeft, Vector2.Zero, size);
        var button = UiBuild.Button(rt, HudKit.Rounded(size, 10f), MenuKit.ButtonColour, () => { });
        button.Colors = MenuKit.Looks;
        MenuKit.Caption(rt.Transform, UIAttachmentList.NameChild, "", UiBuild.TopCentre, new Vector2(0f, -4f), new Vector2(150f, 28f), 19f, HudKit.Chalk);
        var picture = UiBuild.Image(UiBuild.Pinned("Picture", rt.Transform, UiBuild.Centre, new Vector2(0f, 0f), new Vector2(96f, 80f)), null, HudKit.Chalk);
        picture.PreserveAspect = true;
        var armed = HudKit.Inset("Armed", rt.Transform, -3f);
        UiBuild.Image(armed, MenuKit.Ring(size + new Vector2(6f)), MenuKit.Gold);
        var selected = HudKit.Inset("Selected", rt.Transform, -3f);
        selected.Owner.SetActive(false);
        var lockBadge = UiBuild.Pinned("Lock", rt.Transform, UiBuild.BottomCentre, new Vector2(0f, 6f), new Vector2(140f, 30f));
        HudKit.Panel(lockBadge, new Vector2(140f, 30f), new Color(0.1f, 0.1f, 0.12f, 0.95f), 8f);
        UiBuild.Text(lockBadge, "WATCH AN AD", 18f, MenuKit.Gold, TextAnchor.MiddleCenter);
        MenuKit.AddFocusRing(rt, size);
        rt.Owner.AddComponent<UINavigationElement>();
        rt.Owner.AddComponent<UpgradeElement>(e =>
        {
            e.image = picture;
            e.locked = lockBadge.Owner;
            e.button = button;
            e.borderHighlighted = armed.Owner;
            e.borderSelected = selected.Owner;
        });
        return rt.Owner;
    }

    /// <summary>The attachment's picture: where it sits on a car seen from above.</summary>
    static Sprite Picture(int id) => HudArt.Paint("Attachment" + id, 96, 80, Attachments[id].picture);

    static float Box(float x, float y, float cx, float cy, float hx, float hy) =>
        MathF.Abs(x - cx) <= hx && MathF.Abs(y - cy) <= hy ? 1f : 0f;

    // A car seen from above, nose up, drawn faint; the attachment on it drawn solid.
    static float Car(float x, float y) => Box(x, y, 0f, -0.1f, 0.32f, 0.7f) * 0.25f;

    static float RamBar(float x, float y) =>
        MathF.Max(Car(x, y), MathF.Max(Box(x, y, 0f, 0.75f, 0.45f, 0.07f), MathF.Max(Box(x, y, -0.2f, 0.66f, 0.05f, 0.1f), Box(x, y, 0.2f, 0.66f, 0.05f, 0.1f))));

    static float RoofSpikes(float x, float y)
    {
        float spikes = 0f;
        for (int i = -1; i <= 1; i++)
            for (int j = 0; j < 2; j++)
            {
                float cx = i * 0.16f, cy = -0.05f + j * 0.28f;
                // A spike seen from above: a small diamond.
                if (MathF.Abs(x - cx) + MathF.Abs(y - cy) < 0.09f) spikes = 1f;
            }
        return MathF.Max(Car(x, y), spikes);
    }

    static float SideBlades(float x, float y)
    {
        float blade = 0f;
        foreach (float side in new[] { -1f, 1f })
        {
            // A blade along each side, widest at the front.
            float along = (y + 0.6f) / 1.2f;
            if (along is >= 0f and <= 1f && MathF.Abs(x - side * 0.4f) < 0.03f + 0.06f * along) blade = 1f;
        }
        return MathF.Max(Car(x, y), blade);
    }
}

/// <summary>
/// The attachment entries are made when the list starts: once they exist, each gets its name, and they are
/// linked for the focus as a row between the weapon buttons and the back button.
/// </summary>
public sealed class UIAttachmentList : Component
{
    public const string NameChild = "Name";

    public UpgradeItem? list;
    public string[] names = [];
    public UINavigationElement[] above = [];
    public UINavigationElement? back;
    bool linked;

    protected override void OnFrame()
    {
        if (linked || list == null) return;
        var elements = list.upgradeCars.Select(r => r.upgradeElement).OfType<UpgradeElement>().ToArray();
        if (elements.Length == 0) return;
        linked = true;
        var entries = new UINavigationElement[elements.Length];
        for (int i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            if (e.Transform.Find(NameChild)?.Owner.GetComponent<Text>() is { } name && (uint)e.id < (uint)names.Length) name.Value = names[e.id];
            entries[i] = e.GetComponent<UINavigationElement>()!;
            entries[i].up = above.Length == 0 ? null : above[Math.Min(i, above.Length - 1)];
            entries[i].down = back;
        }
        MenuKit.Row(entries);
        for (int i = 0; i < above.Length; i++) above[i].down = entries[Math.Min(i, entries.Length - 1)];
        if (back != null) back.up = entries[entries.Length / 2];
    }
}
